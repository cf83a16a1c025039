using System.Numerics;
using Match3.Engine;

namespace Match3.App.Events.Solo.WinStreak;

/// <summary>The win streak's widgets on the level forms: its level under the won form's coins, and what a loss costs on the revive and quit forms.</summary>
public static class WinStreakWidgets
{
    /// <summary>The streak's line under the won form's coins; a race level's win shows none.</summary>
    public static IFormWidget WonLine(GameHost host, GameObject parent, Vector2 at)
    {
        var tip = UiKit.Text(host, parent, "_WinStreakTip", "", 40, at, new Vector2(700, 60), Color4.White);
        tip.OutlineColor = UiPalette.TextOnLight;
        tip.OutlineWidth = 4;
        return new WidgetHandle(race =>
        {
            if (race) { tip.GameObject.SetActive(false); return; }
            WinStreakProgressBar.Attach(tip).Init();
        }, () => tip.GameObject.ActiveSelf);
    }

    /// <summary>The strip of what a loss costs the streak.</summary>
    public static IFormWidget LossStrip(GameHost host, GameObject parent, Vector2 at)
    {
        var tips = WinStreakFailTips.Build(host, parent, at);
        return new WidgetHandle(_ => tips.Init(), () => tips.Shown);
    }
}
