using System.Formats.Nrbf;
using System.Runtime.Serialization;
using System.Text;

namespace Gridlark;

/// <summary>One packed file: its path below the packed folder ("/" separated), CRC-32 text and size.</summary>
public sealed class FileInfo
{
    public string? name;
    public string? hash;
    public long length;
}

/// <summary>
/// The header at the front of a pack, in the binary object format. Inside the pack its own
/// length and hash are 0 and null; the combine fills them with the finished file's values.
/// </summary>
public sealed class FileCombineHeader
{
    public const string ClassName = "Gridlark.FileCombineHeader";
    public const string EntryClassName = "Gridlark.FileInfo";
    /// <summary>The library record's name: the game's main code module.</summary>
    public const string LibraryName = "Match3, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    public FileInfo[] files = Array.Empty<FileInfo>();
    public long length;
    public string? hash;

    // Record type bytes of the binary object format that this writer uses.
    const byte SerializedStreamHeader = 0, ClassWithId = 1, ClassWithMembersAndTypes = 5, BinaryObjectString = 6,
        BinaryArray = 7, MemberReference = 9, ObjectNull = 10, MessageEnd = 11, BinaryLibrary = 12;
    const byte TypePrimitive = 0, TypeString = 1, TypeClass = 4;
    const byte PrimitiveInt64 = 9;

    /// <summary>
    /// Writes the header as the binary object format lays it out: stream header, library, the root
    /// class with its members and types, a reference to the entry array, the array with the first
    /// entry's class in full and the others by id, message end.
    /// </summary>
    public byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true);
        const int rootId = 1, libraryId = 2, arrayId = 3;
        int nextId = 4;

        w.Write(SerializedStreamHeader); w.Write(rootId); w.Write(-1); w.Write(1); w.Write(0);
        w.Write(BinaryLibrary); w.Write(libraryId); w.Write(LibraryName);

        w.Write(ClassWithMembersAndTypes);
        w.Write(rootId); w.Write(ClassName); w.Write(3);
        w.Write("files"); w.Write("length"); w.Write("hash");
        w.Write(TypeClass); w.Write(TypePrimitive); w.Write(TypeString);
        w.Write(EntryClassName + "[]"); w.Write(libraryId);
        w.Write(PrimitiveInt64);
        w.Write(libraryId);
        w.Write(MemberReference); w.Write(arrayId);
        w.Write(length);
        WriteString(w, hash, ref nextId);

        w.Write(BinaryArray);
        w.Write(arrayId); w.Write((byte)0); w.Write(1); w.Write(files.Length);
        w.Write(TypeClass); w.Write(EntryClassName); w.Write(libraryId);
        int entryClassId = -1;
        foreach (var f in files)
        {
            int id = nextId++;
            if (entryClassId < 0)
            {
                entryClassId = id;
                w.Write(ClassWithMembersAndTypes);
                w.Write(id); w.Write(EntryClassName); w.Write(3);
                w.Write("name"); w.Write("hash"); w.Write("length");
                w.Write(TypeString); w.Write(TypeString); w.Write(TypePrimitive);
                w.Write(PrimitiveInt64);
                w.Write(libraryId);
            }
            else
            {
                w.Write(ClassWithId); w.Write(id); w.Write(entryClassId);
            }
            WriteString(w, f.name, ref nextId);
            WriteString(w, f.hash, ref nextId);
            w.Write(f.length);
        }
        w.Write(MessageEnd);
        w.Flush();
        return ms.ToArray();
    }

    static void WriteString(BinaryWriter w, string? s, ref int nextId)
    {
        if (s == null) { w.Write(ObjectNull); return; }
        w.Write(BinaryObjectString); w.Write(nextId++); w.Write(s);
    }

    /// <summary>
    /// Reads a header with the safe reader: only the two classes, mapped by name; no type is ever
    /// created from the stream. Null with the reason when the bytes are not such a header.
    /// </summary>
    public static FileCombineHeader? Deserialize(byte[] bytes, out string? error)
    {
        error = null;
        try
        {
            using var ms = new MemoryStream(bytes, writable: false);
            var root = NrbfDecoder.Decode(ms, leaveOpen: true);
            if (root is not ClassRecord c || c.TypeName.FullName != ClassName)
            {
                error = "pack header is of another class: " + (root.TypeName?.FullName ?? "none");
                return null;
            }
            var header = new FileCombineHeader
            {
                length = c.HasMember("length") ? c.GetInt64("length") : 0,
                hash = c.HasMember("hash") ? c.GetString("hash") : null,
            };
            var list = new List<FileInfo>();
            if (c.GetArrayRecord("files") is SZArrayRecord<SerializationRecord> arr)
            {
                foreach (var rec in arr.GetArray())
                {
                    if (rec is not ClassRecord e || e.TypeName.FullName != EntryClassName)
                    {
                        error = "pack entry is not a file entry";
                        return null;
                    }
                    list.Add(new FileInfo { name = e.GetString("name"), hash = e.GetString("hash"), length = e.GetInt64("length") });
                }
            }
            else
            {
                error = "pack header has no file list";
                return null;
            }
            header.files = list.ToArray();
            return header;
        }
        catch (Exception ex) when (ex is SerializationException or InvalidCastException or KeyNotFoundException
                                   or EndOfStreamException or NotSupportedException or ArgumentException or InvalidOperationException
                                   or OverflowException or FormatException or IOException)
        {
            error = "pack header unreadable: " + ex.Message;
            return null;
        }
    }
}
