/*
 * Builds and runs the colour cycle of a bulb, with its state kept on the item. SetUp must come
 * first: it decodes the cycle, gathers the lamp sprites by colour and shows the first colour.
 * Advance then picks the next index and starts Fade, which blends the sprites and only at its end
 * moves bulbColourIndex, the index that hit tests read.
 */
using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

/// <summary>The bulb's lamps: the colours it cycles through and the sprites that show them.</summary>
internal static class BulbLamps
{
    /// <summary>A bulb's colour cycle from its 64-bit type state.</summary>
    public static void SetUp(EliminateItem item, long typeState, GridCell?[,] cells)
    {
        if (item.cell != null) item.Position = item.cell.GameObject.WorldPosition + new Vector3(0.76f, -0.76f, 0);
        var lamps = (item.showObject ?? item.GameObject).Find("bulb");
        item.bulbAnimator = lamps?.GetComponent<Animator>();
        // Lamps are children named 1 to 6; a missing one stays null and is skipped below.
        item.bulbLamps = Enumerable.Range(1, 6).Select(i => lamps?.Find(i.ToString())).ToArray();
        var cycle = new List<EliminateItemType>();
        if ((typeState & EliminateConstant.BULB_USE_SPAWN_TAG) != 0)
        {
            // Searches from the highest row down. Only the first spawner of a row is asked, and if
            // it yields no colours the search goes on in the row below.
            for (int r = EliminateConstant.MAX_GRID_HEIGHT - 1; r >= 0 && cycle.Count == 0; r--)
            for (int c = 0; c < EliminateConstant.MAX_GRID_WIDTH; c++)
            {
                if (GridCell.CellAt(cells, r, c)?.GetSpawner() is not { } spawner) continue;
                cycle.AddRange(spawner.GetColourSpawnTypes());
                break;
            }
        }
        else if ((typeState & EliminateConstant.BULB_NEW_STATE_TAG) != 0) ReadFields(typeState, 6, 6, cycle);
        else ReadFields(typeState, 5, 5, cycle);
        item.bulbColours = cycle.ToArray();
        item.bulbColourRenderers = new Dictionary<EliminateItemType, List<SpriteRenderer>>();
        for (var colour = EliminateItemType.Match1; colour <= EliminateItemType.Match6; colour++)
        {
            var list = new List<SpriteRenderer>();
            foreach (var lamp in item.bulbLamps)
                if (lamp?.Find(colour.ToString())?.GetComponent<SpriteRenderer>() is { } r)
                {
                    // Sprites start disabled and transparent, so Fade can raise them from alpha 0.
                    r.Enabled = false;
                    r.Color = Color4.White.WithAlpha(0f);
                    list.Add(r);
                }
            item.bulbColourRenderers[colour] = list;
        }
        item.bulbColourIndex = item.bulbNextColourIndex = 0;
        item.bulbRoutine?.Stop();
        item.bulbRoutine = null;
        // An empty cycle shows no colour.
        if (item.bulbColours.Length > 0) ShowColour(item, item.bulbColours[0], 1f, shown: true);
    }

    /// <summary>The next colour of its cycle, cross-faded in; an empty cycle stays put instead of dividing by zero.</summary>
    public static void Advance(EliminateItem item)
    {
        if (item.bulbColours.Length == 0) return;
        // Counts from the next index, not the shown one, so a move made during a fade still
        // advances. With three colours, index 2 goes to (2 + 1) % 3 = 0.
        item.bulbNextColourIndex = (item.bulbNextColourIndex + 1) % item.bulbColours.Length;
        // A stopped fade leaves its alphas as they are, and the new one continues from them
        // without a jump.
        item.bulbRoutine?.Stop();
        item.bulbRoutine = item.StartRoutine(Fade(item));
    }

    /// <summary>Cross-fade to the next colour; the colour answered in hit tests switches at the end.</summary>
    static IEnumerator<object?> Fade(EliminateItem item)
    {
        // Progress and alpha change by 2 a second, so a full fade takes half a second.
        const float speed = 2f;
        float progress = 0;
        var next = item.bulbColours[item.bulbNextColourIndex];
        if (item.bulbColourRenderers.TryGetValue(next, out var shown)) foreach (var r in shown) r.Enabled = true;
        while (progress < 1)
        {
            float d = item.Clock.DeltaTime * speed;
            progress += d;
            foreach (var (colour, list) in item.bulbColourRenderers)
            {
                if (list.Count == 0) continue;
                // The first sprite's alpha stands for its whole colour, which keeps the lamps in
                // step.
                float a = list[0].Color.A;
                a = colour == next ? Math.Min(1f, a + d) : Math.Max(0f, a - d);
                foreach (var r in list) r.Color = r.Color.WithAlpha(a);
            }
            yield return null;
        }
        // Settles exact alphas and disables the other colours, whatever the last frame's step was.
        foreach (var (colour, list) in item.bulbColourRenderers)
            foreach (var r in list)
            {
                r.Color = r.Color.WithAlpha(colour == next ? 1f : 0f);
                r.Enabled = colour == next;
            }
        item.bulbColourIndex = item.bulbNextColourIndex;
        item.bulbRoutine = null;
        yield return null;
    }

    static void ShowColour(EliminateItem item, EliminateItemType colour, float alpha, bool shown)
    {
        if (!item.bulbColourRenderers.TryGetValue(colour, out var list)) return;
        foreach (var r in list)
        {
            r.Enabled = shown;
            r.Color = Color4.White.WithAlpha(alpha);
        }
    }

    /// <summary>
    /// Each field is one-hot, highest bit first: with 5 bits, 16 gives colour 1 and 1 gives colour
    /// 5. A field with no bit or several bits ends the cycle. State 272 reads as 16, 8, 0, so the
    /// cycle is colours 1 and 2.
    /// </summary>
    static void ReadFields(long state, int fields, int bits, List<EliminateItemType> cycle)
    {
        long mask = (1L << bits) - 1;
        for (int f = 0; f < fields; f++)
        {
            long v = (state >> (f * bits)) & mask;
            int colour = -1;
            for (int k = 0; k < bits; k++)
                if (v == 1L << (bits - 1 - k)) colour = k + 1;
            if (colour < 0) return;
            cycle.Add((EliminateItemType)colour);
        }
    }
}
