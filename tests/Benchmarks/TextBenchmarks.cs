using System.Numerics;
using BenchmarkDotNet.Attributes;
using Match3.Engine;

namespace Match3.Benchmarks;

/// <summary>What the texts on a still form look like to the draw list.</summary>
public enum TextLook { Plain, Outlined, RichOutline }

/// <summary>
/// The interface's draw list over 40 still texts of a kind: plain texts keep their own path, texts
/// with mesh effects hand over the glyph quads kept from their last change.
/// </summary>
[MemoryDiagnoser]
public class StillTextDraw
{
    [Params(TextLook.Plain, TextLook.Outlined, TextLook.RichOutline)] public TextLook Look;
    GameHost? _host;

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost(new SeededRandom(3));
        ScreenInfo.Of(_host).SetSize(540, 960);
        var root = UiRoot.Create(_host);
        for (int i = 0; i < 40; i++)
        {
            var t = UiRoot.CreateElement(_host, "t" + i, root.FindRequired("Normal"))
                .Place(new Vector2(0.5f, 0.5f), new Vector2(0, 900 - i * 45), new Vector2(800, 44)).GameObject.AddComponent<UiText>();
            t.Text = "Level " + (i + 1) + " cleared with 3 stars"; t.FontSize = 36;
            if (Look == TextLook.Outlined) t.GameObject.AddComponent<OutlineEx>().OutlineWidth = 3;
            if (Look == TextLook.RichOutline)
            {
                var fx = t.GameObject.AddComponent<Text2DOutline>();
                fx.outlineWidth = 3; fx.bUseShadow = true; fx.shadowOutlineOffset = new Vector2(0, -4); fx.bUseTextGradient = true;
            }
        }
        _host.StepFrames(3);
        UiDrawList.Collect(_host);
    }

    [Benchmark] public int DrawList() => UiDrawList.Collect(_host!).Count;

    [GlobalCleanup] public void Cleanup() => _host?.Shutdown();
}
