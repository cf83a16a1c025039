/*
 * Holds the archive replies: the download reply reads its code and then takes uploadCode only at
 * code_200, while the upload reply is a plain holder without decoding of its own.
 */
using MessagePack;

namespace Match3.Backend;

public class Res_UploadArchive
{
    public int code { get; set; }
    public string? uploadCode { get; set; }
}

public class Res_DownloadArchive : ICustomDeserialize
{
    public int code { get; set; }
    public string? uploadCode { get; set; }

    public void Deserialize(ref MessagePackReader reader)
    {
        code = Wire.Code(ref reader, nameof(Res_DownloadArchive));
        if (Wire.NilStop(ref reader)) return;
        if (code == Constants.code_200) uploadCode = Wire.StrOrNil(ref reader);
    }
}
