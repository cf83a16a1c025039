namespace Match3.Board;

using T = EliminateItemType;

/// <summary>
/// Designer values of the piece templates, by family: lives, slot, what may hit a piece and what
/// it blocks. Tuning a family means editing its line here.
/// </summary>
internal static class EliminateItemTemplates
{
    public static void Configure(EliminateItem item, T type)
    {
        item.itemType = type;
        item.totalLifeCount = 1;
        item.layer = EliminateItemLayer.Middle;
        item.destroyRestrictType = new[] { T.All };
        item.matchInfluence = new[] { T.None };
        item.propInfluence = new[] { T.None };
        item.targetType = new[] { type };
        item.flyType = new[] { EliminateTargetFlyType.TargetNormal };

        switch (type)
        {
            case >= T.Match1 and <= T.Match6:
                Movable(item);
                item.enableMatch = true;
                item.enableSyntheticMove = true;
                item.enableGenerateItem = true;
                break;
            case T.Missle or T.Vertical or T.Horizon or T.Bomb or T.Exchange:
                Movable(item);
                item.enableDoubleTap = true;
                break;
            case T.DoughNut or T.DoughNut1 or T.Rabbit48 or T.Coin or T.Cherry or T.Acorn:
                // Collectables fall with the pieces and leave only by exits or collection.
                Movable(item);
                item.destroyRestrictType = new[] { T.None };
                break;
            case T.CoverIce1 or T.CoverIce2:
                Cover(item, EliminateItemLayer.Up1, type == T.CoverIce2 ? 2 : 1);
                item.freezeSwitch = true;
                break;
            case T.Locker or T.Locker1 or T.Locker2:
                Cover(item, EliminateItemLayer.Up2, type == T.Locker2 ? 2 : 1);
                item.freezeSwitch = true;
                item.freezeFall = true;
                break;
            case T.CoverGrass or T.CoverGrass2:
                Cover(item, EliminateItemLayer.Up3, type == T.CoverGrass2 ? 2 : 1);
                item.freezeSwitch = true;
                item.freezeFall = true;
                item.freezeMatch = true;
                break;
            case >= T.CandyStripeHardUp and <= T.CandyStripeHardRight or >= T.CandyStripeSoftUp and <= T.CandyStripeSoftRight:
                // The stripe's lives are its heads; its own life count never runs out before them.
                item.totalLifeCount = 99;
                item.freezeFall = true;
                break;
            case T.Grass:
                item.layer = EliminateItemLayer.Bottom;
                item.enableGrassSpread = true;
                item.destroyRestrictType = new[] { T.None };
                break;
            case T.UnderIce or T.UnderIce1 or T.UnderGrass1 or T.UnderGrass2 or T.Jam or T.CeramicTile:
                item.layer = EliminateItemLayer.Down1;
                item.totalLifeCount = type is T.UnderIce1 or T.UnderGrass2 ? 2 : 1;
                Spread(item, item.totalLifeCount, T.All);
                break;
            case T.ClapBoard:
                item.layer = EliminateItemLayer.Top;
                item.flyType = new[] { EliminateTargetFlyType.None };
                break;
            case T.Tile:
                item.layer = EliminateItemLayer.Top;
                item.ignoreCover = true;
                Spread(item, 1, T.All);
                break;
            case T.Virus or T.Plasticine:
                item.freezeFall = true;
                Spread(item, 1, T.All);
                item.freezeVirusSpread = type == T.Virus;
                item.freezePlasticineSpread = type == T.Plasticine;
                item.enableWave = true;
                break;
            default:
                if (type.ToString().Contains("Listener") || type is T.LinkListener1 or T.LinkListener2 or T.CollectorPlaceHoder)
                {
                    item.flyType = new[] { EliminateTargetFlyType.None };
                    item.targetType = new[] { T.None };
                    Spread(item, 1, T.All);
                    item.freezeFall = true;
                    break;
                }
                // A standing obstacle: hit by neighbouring matches and boosters, blocks falls.
                Spread(item, 1, T.All);
                item.freezeFall = true;
                item.enableWave = true;
                break;
        }
        Lives(item, item.totalLifeCount);
    }

    static void Movable(EliminateItem item)
    {
        item.enableSwitch = true;
        item.enableFall = true;
        item.enableWave = true;
    }

    static void Cover(EliminateItem item, EliminateItemLayer layer, int lives)
    {
        item.layer = layer;
        item.totalLifeCount = lives;
        Spread(item, lives, T.All);
        item.enableWave = true;
    }

    static void Spread(EliminateItem item, int lives, T influence)
    {
        item.matchInfluence = new[] { influence };
        item.propInfluence = new[] { influence };
        item.totalLifeCount = lives;
    }

    static void Lives(EliminateItem item, int count)
    {
        var restrict = item.destroyRestrictType;
        item.SetLifeCount(count);
        if (restrict.Length > 0) Array.Fill(item.destroyRestrictType, restrict[0]);
    }
}
