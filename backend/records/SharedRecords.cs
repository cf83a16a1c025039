using MessagePack;

namespace Match3.Backend;

/// <summary>The code-only reply of operations that report just success or failure.</summary>
public class Res_OperationStatus : ICustomDeserialize
{
    public int code { get; set; }
    public void Deserialize(ref MessagePackReader reader) => code = Wire.Code(ref reader, nameof(Res_OperationStatus));
}

/// <summary>A code-only reply that no operation answers with yet.</summary>
public class Res_DataEvent : ICustomDeserialize
{
    public int code { get; set; }
    public void Deserialize(ref MessagePackReader reader) => code = Wire.Code(ref reader, nameof(Res_DataEvent));
}
