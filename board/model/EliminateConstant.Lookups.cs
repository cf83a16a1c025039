namespace Match3.Board;

using T = EliminateItemType;

internal static partial class EliminateConstant
{
    /// <summary>Template of the flying copy of a piece; the sub-type never changes the answer.</summary>
    public static string GetFlyItemName(T itemType, T subType, EliminateItemPurpose flyType)
    {
        _ = subType;
        switch (itemType)
        {
            case T.FishBiscuit: return flyType == EliminateItemPurpose.Generate ? FLY_FISH_BISCUIT_GENERATE : FLY_FISH_BISCUIT;
            case T.Match1: return FLY_MATCH1;
            case T.Match2: return FLY_MATCH2;
            case T.Match3: return FLY_MATCH3;
            case T.Match4: return FLY_MATCH4;
            case T.Match5: return FLY_MATCH5;
            case T.Match6: return FLY_MATCH6;
            case T.Missle: return NORMAL_FLY_MISSLE;
            case T.Vertical: return FLY_VERTICAL;
            case T.Horizon: return FLY_HORIZON;
            case T.Bomb: return FLY_BOMB;
            case T.Exchange: return FLY_EXCHANGE;
            case T.Virus: return FLY_VIRUS;
            case T.Shooter: return FLY_SHOOTER;
            case T.Scallop: return FLY_DIAMOND_RING;
            case T.Train: return FLY_TRAIN;
            case T.DoughNut: return FLY_DOUGHNUT;
            case T.DoughNut1: return FLY_DOUGHNUT1;
            case T.Cookie1: case T.Cookie2: case T.Cookie3: return FLY_COOKIE;
            case T.UnderIce: case T.UnderIce1: return FLY_UNDERICE;
            case T.Letter: return FLY_LETTER;
            case T.Step1: return FLY_STEPADD1;
            case T.Step2: return FLY_STEPADD2;
            case T.Step3: return FLY_STEPADD3;
            case T.Step4: return FLY_STEPADD4;
            case T.Step5: return FLY_STEPADD5;
            case T.ObstacleOne: case T.ObstacleTwo: case T.ObstacleThree: case T.ObstacleFour: case T.ObstacleFive: return FLY_OBSTACLE5;
            case T.TargetDog: return FLY_TARGETDOG;
            case T.DyeBag: return FLY_DYEBAG;
            case T.CoverIce1: case T.CoverIce2: return FLY_COVERICE;
            case T.CoverGrass: case T.CoverGrass2: return FLY_COVERGRASS;
            case T.DyeOnlyBag: return FLY_DYEONLYBAG;
            case T.DyeOnlyBag1: return FLY_DYEONLYBAG1;
            case T.DyeOnlyBag2: return FLY_DYEONLYBAG2;
            case T.DyeOnlyBag3: return FLY_DYEONLYBAG3;
            case T.DyeOnlyBag4: return FLY_DYEONLYBAG4;
            case T.DyeOnlyBag5: return FLY_DYEONLYBAG5;
            case T.DyeOnlyBag6: return FLY_DYEONLYBAG6;
            case >= T.ShooterUp1 and <= T.ShooterUp5: return FLY_SHOOTER_UP;
            case >= T.ShooterDown1 and <= T.ShooterDown5: return FLY_SHOOTER_DOWN;
            case >= T.ShooterLeft1 and <= T.ShooterLeft5: return FLY_SHOOTER_LEFT;
            case >= T.ShooterRight1 and <= T.ShooterRight5: return FLY_SHOOTER_RIGHT;
            case T.UFO: return FLY_UFO;
            case T.GemStone1: case T.GemStone2: return FLY_GEMSTONE;
            case T.WaterBalloon: return FLY_WATER_BALLOON;
            case >= T.GrassPackHorizon1 and <= T.GrassPackVertical5: return FLY_GRASS_PACK;
            case T.Bottles: return FLY_BOTTLES;
            case T.PiggyBank: return FLY_PIGGY_BANK;
            case T.Cherry: return FLY_CHERRY;
            case T.Diaper1: return FLY_DIAPER;
            case T.Diaper3: return FLY_DIAPER3;
            case T.Plasticine: return FLY_PLASTICINE;
            case T.Coin: return FLY_COIN;
            case T.BubbleMachine: return FLY_BUBBLE_MACHINE;
            case T.Fish: return FLY_FISH;
            case T.Shell: return FLY_SHELL;
            case T.Acorn: return FLY_ACORN;
            case T.Popcorn: return FLY_POPCORN;
            case T.FishBiscuitBoxHorizon: return FLY_FISH_BISCUIT_BOX_HORIZON;
            case T.FishBiscuitBoxVertical: return FLY_FISH_BISCUIT_BOX_VERTICAL;
            case T.Penguin: return FLY_PENGUIN;
            case T.JigsawBox: return FLY_JIGSAW;
            case T.Popsicle: return FLY_POPSICLE;
            case T.Chicken: return FLY_CHICKEN;
            case T.IronBoxCandy: return FLY_IRON_BOX_CANDY;
            case T.Rocket: return FLY_ROCKET;
            case T.Fragstone: return FLY_FRAGSTONE;
            case T.Rabbit48: return FLY_RABBIT48;
            default: return "";
        }
    }

    /// <summary>Hit effect of a piece; lifeCount is its current life index (0 = last life).</summary>
    public static string GetParticleName(T itemType, bool isDying, int lifeCount)
    {
        string ByDying(string alive, string dying) => isDying ? dying : alive;
        string ByLife(string life0, string life0Dying, params string[] later) =>
            lifeCount == 0 ? (isDying ? life0Dying : life0)
            : lifeCount >= 1 && lifeCount <= later.Length ? later[lifeCount - 1] : "";

        switch (itemType)
        {
            case T.Match1: return PARTICLE_MATCH1;
            case T.Match2: return PARTICLE_MATCH2;
            case T.Match3: return PARTICLE_MATCH3;
            case T.Match4: return PARTICLE_MATCH4;
            case T.Match5: return PARTICLE_MATCH5;
            case T.Match6: return PARTICLE_MATCH6;
            case T.ClapBoard: return PARTICLE_OBSTACLE_PILLAR;
            case T.Virus: return PARTICLE_OBSTACLE_VIRUS;
            case T.Plasticine: return PARTICLE_OBSTACLE_PLASTICINE;
            case T.WaterBalloon: return PARTICLE_WATER_BALLOON;
            case T.CoverIce1: case T.CoverIce2: return PARTICLE_COVER_ICE;
            case T.CoverGrass: return PARTICLE_COVER_GRASS1;
            case T.DyeOnlyBag: case >= T.DyeOnlyBag1 and <= T.DyeOnlyBag6: return PARTICLE_OBSTACLE_FLUID;
            case T.Diaper1: return PARTICLE_DIAPER1;
            case T.Diaper2: return PARTICLE_DIAPER2;
            case T.Diaper4: return PARTICLE_DIAPER4;
            case T.MysteryBag1: return PARTICLE_OBSTACLE_MYSTERYBAG1;
            case T.MysteryBag2: return PARTICLE_OBSTACLE_MYSTERYBAG2;
            case T.MysteryBag3: return PARTICLE_OBSTACLE_MYSTERYBAG3;
            case T.MysteryBag4: return PARTICLE_OBSTACLE_MYSTERYBAG4;
            case T.MysteryBag5: return PARTICLE_OBSTACLE_MYSTERYBAG5;
            case T.Jam: return PARTICLE_JAM;
            case T.Acorn: return PARTICLE_ACORN2;
            case T.FishBiscuit: return PARTICLE_FISH_BISCUIT;
            case T.Tile: return PARTICLE_TILE;
            case T.Conch: return PARTICLE_CONCH;
            case T.ConchSand: return PARTICLE_CONCH_SAND;

            case T.UnderIce: case T.UnderIce1: return ByDying(PARTICLE_UNDER_ICE, PARTICLE_UNDER_WATER);
            case T.Locker1: case T.Locker2: return ByDying(PARTICLE_LOCKER2, PARTICLE_LOCKER1);
            case T.CoverGrass2: return ByDying(PARTICLE_COVER_GRASS2, PARTICLE_COVER_GRASS1);
            case T.GemStone1: case T.GemStone2: return ByDying(PARTICLE_GEM2, PARTICLE_GEM1);
            case T.Diaper3: return ByDying(PARTICLE_DIAPER3, PARTICLE_DIAPER2);
            case T.Diaper5: return ByDying(PARTICLE_DIAPER5, PARTICLE_DIAPER4);
            case T.UnderGrass1: case T.UnderGrass2: return ByDying(PARTICLE_UNDER_GRASS2, PARTICLE_UNDER_GRASS1);
            case T.JamJar: return ByDying(PARTICLE_JAM_JAR2, PARTICLE_JAM_JAR1);
            case T.Flower: return ByDying(PARTICLE_FLOWER_UNFOLD, PARTICLE_FLOWER_DESTREOY);
            case T.CeramicTile: return ByDying(PARTICLE_CERAMIC_TILE2, PARTICLE_CERAMIC_TILE1);
            case T.JigsawBox: return ByDying(PARTICLE_JIGSAW_BOX2, PARTICLE_JIGSAW_BOX1);
            case T.Popsicle: return ByDying(PARTICLE_POPSICLE2, PARTICLE_POPSICLE1);
            case T.CloudGenerator: return ByDying(PARTICLE_CLOUD_GENERATOR2, PARTICLE_CLOUD_GENERATOR1);
            case T.Rocket: return ByDying(PARTICLE_ROCKET2, PARTICLE_ROCKET1);
            case T.FragstoneLeaf: return ByDying(PARTICLE_FRAGSTONE_LEAF2, PARTICLE_FRAGSTONE_LEAF1);
            case T.LinkListener2: return ByDying(PARTICLE_LINKER_CUP, "");
            case T.MagicBottle: return ByDying(PARTICLE_MAGIC_BOTTLE, "");
            case T.WaferBiscuitsListener: return ByDying(PARTICLE_WAFER_BISCTUIS_BREAK, "");
            case T.Generator1: case T.Generator2: case T.Generator3: case T.Generator4: case T.Generator5:
                return ByDying("", PARTICLE_GENERATOR);
            case >= T.FishBowlEmpty1 and <= T.FishBowlWithFish5: return ByDying("", PARTICLE_FISH_BOWL);
            case T.ChargeLightningBattery: return ByDying("", PARTICLE_CHARGE_LIGHT_BATTERY);

            case T.Cookie1: case T.Cookie2: case T.Cookie3:
                return ByLife(PARTICLE_OBSTACLE_COOKIE2, PARTICLE_OBSTACLE_COOKIE1, PARTICLE_OBSTACLE_COOKIE3);
            case T.ObstacleOne: case T.ObstacleTwo: case T.ObstacleThree: case T.ObstacleFour: case T.ObstacleFive:
                return ByLife(PARTICLE_OBSTACLE_52, PARTICLE_OBSTACLE_51, PARTICLE_OBSTACLE_53, PARTICLE_OBSTACLE_54, PARTICLE_OBSTACLE_55);
            case >= T.MoveBox1 and <= T.DogBox5:
                return ByLife(PARTICLE_OBSTACLE_DOGBOX2, PARTICLE_OBSTACLE_DOGBOX1, PARTICLE_OBSTACLE_DOGBOX4, PARTICLE_OBSTACLE_DOGBOX4, PARTICLE_OBSTACLE_DOGBOX5);
            case T.Diaper6: return ByLife(PARTICLE_DIAPER5, PARTICLE_DIAPER4, PARTICLE_DIAPER6);
            case >= T.ObstacleColorRed1 and <= T.ObstacleColorRed3:
                return ByLife(PARTICLE_OBSTACLE_COLOR_RED2, PARTICLE_OBSTACLE_COLOR_RED1, PARTICLE_OBSTACLE_COLOR_RED3);
            case >= T.ObstacleColorCyan1 and <= T.ObstacleColorCyan3:
                return ByLife(PARTICLE_OBSTACLE_COLOR_BLUE2, PARTICLE_OBSTACLE_COLOR_BLUE1, PARTICLE_OBSTACLE_COLOR_BLUE3);
            case >= T.ObstacleColorGreen1 and <= T.ObstacleColorGreen3:
                return ByLife(PARTICLE_OBSTACLE_COLOR_GREEN2, PARTICLE_OBSTACLE_COLOR_GREEN1, PARTICLE_OBSTACLE_COLOR_GREEN3);
            case >= T.ObstacleColorYellow1 and <= T.ObstacleColorYellow3:
                return ByLife(PARTICLE_OBSTACLE_COLOR_YELLOW2, PARTICLE_OBSTACLE_COLOR_YELLOW1, PARTICLE_OBSTACLE_COLOR_YELLOW3);
            case >= T.ObstacleColorPupple1 and <= T.ObstacleColorPupple3:
                return ByLife(PARTICLE_OBSTACLE_COLOR_PUPPLE2, PARTICLE_OBSTACLE_COLOR_PUPPLE1, PARTICLE_OBSTACLE_COLOR_PUPPLE3);
            case T.Coconut1: case T.Coconut2: case T.Coconut3:
                return ByLife(PARTICLE_COCONUT2, PARTICLE_COCONUT1, PARTICLE_COCONUT3);
            case T.Shell: return ByLife(PARTICLE_SHELL1, PARTICLE_SHELL, PARTICLE_SHELL2);
            case T.Chicken: return ByLife(PARTICLE_CHICKEN2, PARTICLE_CHICKEN1, PARTICLE_CHICKEN3, PARTICLE_CHICKEN4);
            case T.Vine49: return ByLife(PARTICLE_VINE49_VINE2, PARTICLE_VINE49_VINE1, PARTICLE_VINE49_VINE3, PARTICLE_VINE49_VINE4);
            case T.VineRoot49: return ByLife(PARTICLE_VINE49_POT2, PARTICLE_VINE49_POT1, PARTICLE_VINE49_POT3, PARTICLE_VINE49_POT4);
            case T.DyeBag: return lifeCount == 1 ? PARTICLE_DYE_BOW : PARTICLE_OBSTACLE_FLUID;
            case T.CookieBox: return lifeCount == 0 ? ByDying(PARTICLE_COOKIE_BOX2, PARTICLE_COOKIE_BOX1) : PARTICLE_COOKIE_BOX3;
            default: return "";
        }
    }

    const string ItemsRoot = "eliminate/items/";
    const string MiddleRoot = ItemsRoot + "middle/";
    const string PropTarget = ItemsRoot + "base/prop_target/target_";

    /// <summary>Resource path of the goal icon template of a type; the baby flag does not change it.</summary>
    public static string TargetPath(T itemType, bool isBabyTarget)
    {
        _ = isBabyTarget;
        switch (itemType)
        {
            case >= T.Match1 and <= T.Match6:
                return ItemsRoot + "base/match_target/target_match" + (int)itemType;
            case T.Missle: return PropTarget + "missle";
            case T.Vertical: return PropTarget + "vertical";
            case T.Horizon: return PropTarget + "horizon";
            case T.Bomb: return PropTarget + "bomb";
            case T.Exchange: return PropTarget + "exchange";
            case T.CombineExchangeExchange: return PropTarget + "combine_exchange_exchange";
            case T.CombineExchangeBomb: return PropTarget + "combine_exchange_bomb";
            case T.CombineExchangeLine: return PropTarget + "combine_exchange_line";
            case T.CombineExchangeMissle: return PropTarget + "combine_exchange_missle";
            case T.CombineBombBomb: return PropTarget + "combine_bomb_bomb";
            case T.CombineBombLine: return PropTarget + "combine_bomb_line";
            case T.CombineBombMissle: return PropTarget + "combine_bomb_missle";
            case T.CombineLineLine: return PropTarget + "combine_line_line";
            case T.CombineLineMissle: return PropTarget + "combine_line_missle";
            case T.CombineMissleMissle: return PropTarget + "combine_missle_missle";
            case T.Prop: return PropTarget + "combine_all";
            case T.Grass: return ItemsRoot + "bottom/04grass/target_grass";
            case T.Letter: return ItemsRoot + "bottom/03jelly_bear/target_jelly_bear";
            case T.UnderGrass1: case T.UnderGrass2: return ItemsRoot + "bottom/01under_grass/target_under_grass";
            case T.Jam: return ItemsRoot + "bottom/02jam/target_jam";
            case T.CeramicTile: return ItemsRoot + "bottom/05ceramic_tile/target_ceramic_tile";
            case T.CoverIce1: case T.CoverIce2: return ItemsRoot + "top/02cover_ice/target_coverice";
            case T.CoverGrass: case T.CoverGrass2: return ItemsRoot + "top/01cover_grass/target_covergrass";
            case T.Jigsaw: return ItemsRoot + "top/05jigsaw/target_jigsaw";
            case T.Tile: return ItemsRoot + "top/04tile/target_tile";
            case T.Scallop: return MiddleRoot + "27diamond_ring/target_diamond_ring";
            case T.Train: return MiddleRoot + "09train/target_train";
            case T.DoughNut: return MiddleRoot + "07doughnut/target_doughnut";
            case T.Cookie1: case T.Cookie2: return MiddleRoot + "05cookie/target_cookie";
            case T.Linker: case T.LinkListener1: case T.LinkListener2: return MiddleRoot + "16linker/target_linker";
            case T.ObstacleOne: case T.ObstacleTwo: case T.ObstacleThree: case T.ObstacleFour: case T.ObstacleFive:
                return MiddleRoot + "12obstacles/target_obstacles";
            case T.UFO: return MiddleRoot + "15ufo/target_ufo";
            case T.Icecream: return MiddleRoot + "03icecream/target_icecream";
            case T.GemStone1: case T.GemStone2: return MiddleRoot + "10gemstone/target_gemstone";
            case T.Slots: return MiddleRoot + "46slot/target_slots";
            case T.Bottles: return MiddleRoot + "01bottles/target_bottles";
            case T.PiggyBank: return MiddleRoot + "08piggybank/target_piggybank";
            case T.Coin: return MiddleRoot + "06coin/target_coin";
            case T.ObstacleColor: return MiddleRoot + "31color_box/target_color_box";
            case T.Coconut1: case T.Coconut2: return MiddleRoot + "04coconut/target_coconut";
            case T.HardBottles: return MiddleRoot + "02hard_bottles/target_hard_bottles";
            case T.Shell: return MiddleRoot + "14shell/target_shell";
            case T.IceGenerator: return MiddleRoot + "17ice_generator/target_ice_generator";
            case T.JamJar: return MiddleRoot + "18jam_jar/target_jam_jar";
            case T.BearGenerator: return MiddleRoot + "19bear_generator/target_bear_generator";
            case T.Acorn: return MiddleRoot + "20acorn/target_acorn";
            case T.WaferBiscuits: return MiddleRoot + "21wafer_biscuits/target_wafer_biscuits";
            case T.Bulb: return MiddleRoot + "24bulb/target_bulb";
            case T.CandyStripeHard: return MiddleRoot + "25candy_stripe/target_candy_stripe_hard";
            case T.CandyStripeSoft: return MiddleRoot + "25candy_stripe/target_candy_stripe_soft";
            case T.Popcorn: return MiddleRoot + "26popcorn/target_popcorn";
            case T.Flower: return MiddleRoot + "29flower/target_flower";
            case T.Coke: return MiddleRoot + "30coke/target_coke";
            case T.FishBiscuit: return MiddleRoot + "32fish_biscuit/target_fish_biscuit";
            case T.WhackAMole: return MiddleRoot + "33whack_a_mole/target_mole";
            case T.Penguin: return MiddleRoot + "34penguin/target_penguin";
            case T.Popsicle: return MiddleRoot + "35popsicle_bucket/target_popsicle";
            case T.Chicken: return MiddleRoot + "36chicken/target_chicken";
            case T.ChickenTarget: return MiddleRoot + "37chicken_target/target_chicken_target";
            case T.IronBoxCandy: return MiddleRoot + "38iron_box_candy/target_iron_box_candy";
            case T.CloudGenerator: return MiddleRoot + "39cloud_generator/target_cloud_generator";
            case T.Magnet: return MiddleRoot + "40magnet/target_magnet";
            case T.MilkConveyer: return MiddleRoot + "41milk_conveyer/target_milk_conveyer";
            case T.ChargeLightning: return MiddleRoot + "44charge_lightning/target_charge_lightning";
            case T.Fragstone: return MiddleRoot + "45flagstone/target_fragstone";
            case T.ConchSand: return MiddleRoot + "47conch/target_conch";
            case T.Rabbit48: return MiddleRoot + "48rabbit/target_48rabbit";
            case T.VineRoot49: return MiddleRoot + "49vine/target_vine49";
            case T.DyeingBall50: return MiddleRoot + "50dyeing_ball/target_dyeing_ball50";
            default: return "";
        }
    }
}
