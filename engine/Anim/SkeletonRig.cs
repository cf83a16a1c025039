using System.Numerics;

namespace Match3.Engine;

/// <summary>A bone of a skeleton's setup: its parent (by index, -1 for a root) and its rest pose relative to it.</summary>
public sealed class BoneData
{
    public BoneData(int index, string name, int parent, Vector2 position, float rotation, Vector2 scale)
    {
        Index = index; Name = name; Parent = parent; Position = position; Rotation = rotation; Scale = scale;
    }
    public int Index { get; }
    public string Name { get; }
    public int Parent { get; }
    public Vector2 Position { get; }
    /// <summary>Degrees counter-clockwise.</summary>
    public float Rotation { get; }
    public Vector2 Scale { get; }
}

/// <summary>A slot of a skeleton's setup: the bone it rides and the attachment it shows in the setup pose.</summary>
public sealed class SlotData
{
    public SlotData(int index, string name, int bone, string? attachment)
    {
        Index = index; Name = name; Bone = bone; AttachmentName = attachment;
    }
    public int Index { get; }
    public string Name { get; }
    public int Bone { get; }
    public string? AttachmentName { get; }
    public Color4 Color { get; set; } = Color4.White;
}

/// <summary>
/// What a slot draws: a code-drawn sprite from the art catalogue, placed relative to its bone. A copy can
/// carry a material of its own (dress-up), so the same piece is drawn with another picture or shader.
/// </summary>
public sealed class SkeletonAttachment
{
    public SkeletonAttachment(string name, string? sprite, Vector2 size)
    {
        Name = name; Sprite = sprite; Size = size;
    }
    public string Name { get; }
    public string? Sprite { get; set; }
    public Vector2 Size { get; set; }
    public Vector2 Offset { get; set; }
    public float Rotation { get; set; }
    public Color4 Color { get; set; } = Color4.White;
    public Material? Material { get; set; }
    /// <summary>Shifts the picture's centre, in its own size units (a sprite's pivot away from its middle).</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    /// <summary>The attachment this one was copied from, when it is a copy.</summary>
    public SkeletonAttachment? Source { get; private set; }

    public SkeletonAttachment Copy(string? sprite = null) => new(Name, sprite ?? Sprite, Size)
    {
        Offset = Offset, Rotation = Rotation, Color = Color, Material = Material, Pivot = Pivot, Source = Source ?? this,
    };
}

/// <summary>A named set of attachments by slot index and attachment name.</summary>
public sealed class SkeletonSkin
{
    readonly Dictionary<(int slot, string name), SkeletonAttachment> _entries = new();
    public SkeletonSkin(string name) { Name = name; }
    public string Name { get; }
    public int Count => _entries.Count;

    public void SetAttachment(int slot, string name, SkeletonAttachment attachment) => _entries[(slot, name)] = attachment;
    public SkeletonAttachment? GetAttachment(int slot, string name) => _entries.TryGetValue((slot, name), out var a) ? a : null;
    public void Clear() => _entries.Clear();
    public IEnumerable<(int slot, string name, SkeletonAttachment attachment)> Entries =>
        _entries.Select(kv => (kv.Key.slot, kv.Key.name, kv.Value));
    /// <summary>The attachment the skin holds for a slot, whatever its name.</summary>
    public SkeletonAttachment? ForSlot(int slot)
    {
        foreach (var kv in _entries) if (kv.Key.slot == slot) return kv.Value;
        return null;
    }
}

/// <summary>A bone at run time: its local pose (setup plus animation) and its world placement within the skeleton.</summary>
public sealed class Bone
{
    internal Bone(BoneData data) { Data = data; SetToSetupPose(); }
    public BoneData Data { get; }
    public Vector2 Position;
    public float Rotation;
    public Vector2 Scale;
    public float Alpha = 1f;
    public Vector2 WorldPosition { get; internal set; }
    public float WorldRotation { get; internal set; }
    public Vector2 WorldScale { get; internal set; } = Vector2.One;
    public float WorldAlpha { get; internal set; } = 1f;

    public void SetToSetupPose()
    {
        Position = Data.Position; Rotation = Data.Rotation; Scale = Data.Scale; Alpha = 1f;
    }

    internal void Apply(in Pose p)
    {
        Position += p.Offset;
        Rotation += p.Rotation;
        Scale *= p.Scale;
        Alpha *= p.Alpha;
    }
}

/// <summary>A slot at run time: which attachment it shows now.</summary>
public sealed class Slot
{
    internal Slot(SlotData data, Bone bone) { Data = data; Bone = bone; }
    public SlotData Data { get; }
    public Bone Bone { get; }
    public SkeletonAttachment? Attachment { get; set; }
    public Color4 Color { get; set; } = Color4.White;
}

/// <summary>
/// One posed copy of a skeleton's setup: bones, slots with their attachments, and the skin that supplies them
/// (the data's "default" skin fills what the current skin lacks).
/// </summary>
public sealed class Skeleton
{
    public Skeleton(SkeletonData data)
    {
        Data = data;
        Bones = new Bone[data.Bones.Count];
        for (int i = 0; i < Bones.Length; i++) Bones[i] = new Bone(data.Bones[i]);
        Slots = new Slot[data.Slots.Count];
        for (int i = 0; i < Slots.Length; i++)
        {
            var sd = data.Slots[i];
            Slots[i] = new Slot(sd, Bones[Math.Clamp(sd.Bone, 0, Math.Max(0, Bones.Length - 1))]);
        }
        SetToSetupPose();
    }

    public SkeletonData Data { get; }
    public Bone[] Bones { get; }
    public Slot[] Slots { get; }
    public SkeletonSkin? Skin { get; private set; }

    public Bone? FindBone(string name) => Array.Find(Bones, b => b.Data.Name == name);
    public Slot? FindSlot(string name) => Array.Find(Slots, s => s.Data.Name == name);
    public int FindSlotIndex(string name) => Array.FindIndex(Slots, s => s.Data.Name == name);

    public void SetToSetupPose() { SetBonesToSetupPose(); SetSlotsToSetupPose(); }

    /// <summary>Back as a new skeleton is: no skin, the setup pose.</summary>
    internal void Restart()
    {
        Skin = null;
        SetToSetupPose();
    }

    public void SetBonesToSetupPose() { foreach (var b in Bones) b.SetToSetupPose(); }

    public void SetSlotsToSetupPose()
    {
        foreach (var s in Slots)
        {
            s.Color = s.Data.Color;
            s.Attachment = s.Data.AttachmentName == null ? null : GetAttachment(s.Data.Index, s.Data.AttachmentName);
        }
    }

    /// <summary>The named attachment of a slot from the current skin, else from the default skin.</summary>
    public SkeletonAttachment? GetAttachment(int slot, string name) =>
        Skin?.GetAttachment(slot, name) ?? Data.DefaultSkin.GetAttachment(slot, name);

    /// <summary>Changes the skin; each slot showing its setup attachment takes the new skin's one of that name.</summary>
    public void SetSkin(SkeletonSkin? skin)
    {
        Skin = skin;
        foreach (var s in Slots)
            if (s.Data.AttachmentName is { } name) s.Attachment = GetAttachment(s.Data.Index, name);
    }

    public bool SetAttachment(string slot, string? attachment)
    {
        var s = FindSlot(slot);
        if (s == null) return false;
        s.Attachment = attachment == null ? null : GetAttachment(s.Data.Index, attachment);
        return attachment == null || s.Attachment != null;
    }

    /// <summary>World placement of every bone from its parent's; bones come parents first.</summary>
    public void UpdateWorldTransform()
    {
        foreach (var b in Bones)
        {
            if (b.Data.Parent < 0 || b.Data.Parent >= Bones.Length)
            {
                b.WorldPosition = b.Position; b.WorldRotation = b.Rotation; b.WorldScale = b.Scale; b.WorldAlpha = b.Alpha;
                continue;
            }
            var p = Bones[b.Data.Parent];
            b.WorldPosition = p.WorldPosition + RigMath.Rotate(b.Position * p.WorldScale, p.WorldRotation);
            b.WorldRotation = p.WorldRotation + b.Rotation;
            b.WorldScale = p.WorldScale * b.Scale;
            b.WorldAlpha = p.WorldAlpha * b.Alpha;
        }
    }
}

internal static class RigMath
{
    public static Vector2 Rotate(Vector2 v, float degrees)
    {
        if (degrees == 0) return v;
        float r = degrees * MathF.PI / 180f, c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }
}
