using Match3.Engine;

namespace Match3.Board;

internal enum BabyAnimation
{
    BlowBubble, DrinkMilk, Sad, HappyGood, HappyClap, HappyLaugh, IdleCupid, IdleLook, IdleLookButterfly, IdleNormal, IdleStay,
    NervousStart, NervousContinue, NervousEnd, DozeOffStart, DozeOffContinue, DozeOffEnd, None,
}

/// <summary>One remapped cloth attachment: the attachment it copies, the copy drawn with the sprite, and the copy's own material.</summary>
internal sealed class BabyClothAttachment
{
    public required SkeletonAttachment source;
    public required SkeletonAttachment copy;
    public required string sprite;
    public required Material material;
}

/// <summary>
/// Dresses the baby's skeleton in cloth sprites: a skin of its own, "babyCustomSkin", where each cloth
/// slot shows its default attachment or a copy redrawn with the sprite of the slot's name.
/// </summary>
internal sealed class BabySkinDresser : Component
{
    public const string CustomSkin = "babyCustomSkin";
    const float Grace = 5f;
    static readonly string[] Slots =
    {
        "Back_01", "Clothing_01", "Clothing_L_01", "Clothing_L_02", "Clothing_R_01", "Clothing_R_02", "Pants_01", "Pants_L_01", "Pants_R_01",
        "Glasses_01", "Hat_01", "Hat_Back_01", "Braces_01", "Overalls_01", "Overalls_L_01", "Overalls_R_01", "Sock_L_01", "Sock_L_02",
        "Sock_R_01", "Sock_R_02", "Skirt_01", "Overalls_00", "Clothing_L_00", "Clothing_L_03", "Clothing_R_03", "Skirt_00", "Skirt_03",
        "Sock_L_01_01", "Sock_L_02_02", "Sock_R_01_01", "Sock_R_02_02", "Teat_01", "Wing_L_01", "Wing_R_01",
    };

    public static string[] ClothSlotNames() => (string[])Slots.Clone();

    public SkeletonAnimation? skeleton;
    public Material? clothMaterial;
    public float[] durations = Array.Empty<float>();
    public readonly Dictionary<string, SkeletonAttachment> defaultAttachments = new();
    /// <summary>Slots found without any attachment: recorded once, never dressed again for it.</summary>
    public readonly HashSet<string> absentSlots = new();
    public SkeletonSkin skin = new(CustomSkin);
    /// <summary>What each entered slot of the custom skin draws (its sprite), by slot name.</summary>
    public Dictionary<string, string> customSkin = new();
    public List<BabyClothAttachment> remapped = new();
    public string?[]? lastSprites;
    public float graceTime;
    int _sortingOrder;

    public bool Initialize(int sortingOrder, bool masked)
    {
        var sk = GetComponent<SkeletonAnimation>();
        if (sk == null || sk.Data.Animations.Count == 0) return false;
        skeleton = sk;
        clothMaterial = new Material(masked ? "BabyClothMasked" : "BabyCloth") { Name = "babyCloth" };
        durations = sk.Data.Animations.Select(a => a.Duration).ToArray();
        defaultAttachments.Clear();
        foreach (var slot in Slots)
            if (sk.Skeleton.FindSlot(slot)?.Attachment is { } a) defaultAttachments[slot] = a;
        skin = new SkeletonSkin(CustomSkin);
        sk.Data.Skin(skin);
        customSkin = new Dictionary<string, string>();
        remapped = new List<BabyClothAttachment>();
        _sortingOrder = sortingOrder;
        if (!masked) StartRoutine(SetOrderLater());
        return true;
    }

    IEnumerator<object?> SetOrderLater()
    {
        yield return null;
        yield return null;
        if (skeleton != null) skeleton.SortingOrder = _sortingOrder;
    }

    public void SetMaskTexture(object? texture) => clothMaterial?.SetTexture("_MaskTex", texture);

    /// <summary>Dresses the baby; a sprite named after no slot is ignored.</summary>
    public void ChangeCloth(string?[]? clothSprites)
    {
        if (skeleton == null) return;
        lastSprites = clothSprites;
        graceTime = Grace;
        if (clothSprites == null) { Log.Warn("【test baby spine】 clothSprites are null"); return; }
        skeleton.Initialize();
        var byName = new Dictionary<string, string>();
        for (int i = 0; i < clothSprites.Length; i++)
        {
            if (clothSprites[i] is not { } s) { Log.Warn(string.Format("【test baby spine】 clothSprites[{0}] is null", i)); return; }
            byName[s] = s;
        }
        var rig = skeleton.Skeleton;
        var made = new List<BabyClothAttachment>();
        skin.Clear();
        var shown = new Dictionary<string, string>();
        foreach (var slotName in Slots)
        {
            var slot = rig.FindSlot(slotName);
            if (!defaultAttachments.TryGetValue(slotName, out var attachment))
            {
                // logged once per slot: one that shows an attachment now keeps it as its default, one
                // with none at all is remembered as absent
                if (!absentSlots.Contains(slotName)) Log.Warn("【test baby spine】 attachment[" + slotName + "] is null");
                if (slot?.Attachment is { } now) { defaultAttachments[slotName] = now; attachment = now; }
                else absentSlots.Add(slotName);
            }
            if (attachment == null || slot == null) continue;
            if (byName.TryGetValue(slotName, out var sprite))
            {
                var copy = Remap(attachment, sprite);
                if (copy == null) Log.Warn("【test baby spine】 clothAttachment[" + slotName + "] is null");
                else
                {
                    made.Add(copy);
                    attachment = copy.copy;
                }
            }
            skin.SetAttachment(slot.Data.Index, slot.Data.AttachmentName ?? attachment.Name, attachment);
            shown[slotName] = attachment.Sprite ?? attachment.Name;
        }
        customSkin = shown;
        skeleton.SetSkin(CustomSkin);
        // a slot showing another attachment than its setup one still wears what the skin holds for it
        foreach (var (index, _, attachment) in skin.Entries) rig.Slots[index].Attachment = attachment;
        skeleton.RefreshPose();
        ReleaseClothMaterials();
        remapped = made;
    }

    /// <summary>A copy of the attachment drawn with the sprite at the sprite's own size, through a material of its own.</summary>
    BabyClothAttachment? Remap(SkeletonAttachment source, string sprite)
    {
        if (clothMaterial == null) return null;
        var material = clothMaterial.Copy();
        material.SetTexture("_MainTex", sprite);
        var copy = source.Copy(sprite);
        var size = DrawList.NativeSize(sprite);
        if (size.X > 0 && size.Y > 0) copy.Size = size;
        copy.Material = material;
        return new BabyClothAttachment { source = source, copy = copy, sprite = sprite, material = material };
    }

    void ReleaseClothMaterials()
    {
        foreach (var a in remapped) a.material.SetTexture("_MainTex", null);
        remapped = new List<BabyClothAttachment>();
    }

    protected override void Update() => CheckAttachments(Clock.DeltaTime);

    /// <summary>After the grace time, a slot that has gained an attachment since is dressed again; an absent one is left alone.</summary>
    public void CheckAttachments(float dt)
    {
        if (skeleton == null) return;
        if (graceTime > 0) { graceTime -= dt; return; }
        foreach (var slot in Slots)
        {
            if (defaultAttachments.ContainsKey(slot) || absentSlots.Contains(slot)) continue;
            Log.Warn("【test baby spine】 attachment[" + slot + "] is null and re change cloth");
            ChangeCloth(lastSprites);
            return;
        }
    }

    public void PlayAnimations(int[] positions, bool[] loops)
    {
        if (skeleton == null || positions.Length == 0 || loops.Length != positions.Length) return;
        var anims = skeleton.Data.Animations;
        if (positions.Any(p => p < 0 || p >= anims.Count)) { Log.Warn("baby animations: a position outside the skeleton's animations"); return; }
        skeleton.AnimationState.SetAnimation(0, anims[positions[0]].Name, loops[0]);
        for (int i = 1; i < positions.Length; i++)
            skeleton.AnimationState.AddAnimation(0, anims[positions[i]].Name, loops[i], durations[positions[i - 1]]);
    }

    public bool IsPlaying(int position)
    {
        if (skeleton == null || position < 0 || position >= skeleton.Data.Animations.Count) return false;
        return skeleton.AnimationState.GetCurrent(0)?.Name == skeleton.Data.Animations[position].Name;
    }

    public float[] GetDurations() => durations;

    protected override void OnDestroy()
    {
        ReleaseClothMaterials();
        clothMaterial?.SetTexture("_MaskTex", null);
        clothMaterial = null;
    }
}
