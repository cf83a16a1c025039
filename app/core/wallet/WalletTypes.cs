namespace Match3.App.Core;

/// <summary>The wallet kinds; the numbers are also the "typeID" column of the "ItemType" sheet.</summary>
public enum WalletItemType
{
    NORMAL = 0,
    CION = 1,
    LIFE = 2,
    STAR = 3,
    UNLIMITEDLIFE = 4,
    BOMB = 5,
    CUBE = 6,
    PLANES = 7,
    UNLIMITEDBOMB = 8,
    UNLIMITEDCUBE = 9,
    UNLIMITEDPLANES = 10,
    HAMMER = 11,
    HORIZ = 12,
    VERT = 13,
    DICE = 14,
    AddSteps = 15,
    LINE = 16,
    REMOVEADS = 17,
    COLLECT_DOUBLE = 18,
}

/// <summary>Lives and their refill record, stored whole under "GameDataLife".</summary>
public sealed class LifeData
{
    public int num = 5;
    public DateTime tiem;
    public long tiemTicks;
    public DateTime UnlimitedTime;
    public long UnlimitedTimeTicks;

    public LifeData Clone() => (LifeData)MemberwiseClone();
}

/// <summary>One pending change of one kind: the value on screen and what is stored but not yet shown.</summary>
public sealed class GameDataUpdateData
{
    public long StartValue;
    public long RecordValues;
}

/// <summary>Payload of <see cref="MessageKeys.MESSAGE_UPDATE_DATA_PROP"/>.</summary>
public sealed record ItemChangeEvent(WalletItemType ItemType, int Delta, string Source, int PreviousValue)
{
    public bool IsFrontBooster => ItemType is WalletItemType.BOMB or WalletItemType.CUBE or WalletItemType.PLANES;
    public bool IsLevelBooster => ItemType is WalletItemType.HAMMER or WalletItemType.HORIZ or WalletItemType.VERT or WalletItemType.DICE;
}

