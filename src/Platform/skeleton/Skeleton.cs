using System.Numerics;
using Engine;

namespace Platform.Skeleton;

/// <summary>
/// One posed instance of a <see cref="SkeletonData"/>: bones with local values that animations change, slots with
/// their colour and attachment, and the skin it wears. <see cref="UpdateWorldTransform"/> turns the local values
/// into skeleton-space transforms (y up, degrees counter-clockwise).
/// </summary>
public sealed class Skeleton
{
    private readonly Bone[] _bones;
    private readonly Slot[] _slots;

    public Skeleton(SkeletonData data)
    {
        Data = data ?? throw new ArgumentNullException(nameof(data));
        _bones = new Bone[data.Bones.Count];
        foreach (var boneData in data.Bones)
        {
            var parent = boneData.Parent is null ? null : _bones[boneData.Parent.Index];
            var bone = new Bone(boneData, this, parent);
            parent?.ChildList.Add(bone);
            _bones[boneData.Index] = bone;
        }

        _slots = new Slot[data.Slots.Count];
        foreach (var slotData in data.Slots)
        {
            _slots[slotData.Index] = new Slot(slotData, this, _bones[slotData.Bone.Index]);
        }

        DrawOrder = _slots;
        SetToSetupPose();
        UpdateWorldTransform();
    }

    public SkeletonData Data { get; }

    public IReadOnlyList<Bone> Bones => _bones;

    public IReadOnlyList<Slot> Slots => _slots;

    /// <summary>The slots back to front.</summary>
    public IReadOnlyList<Slot> DrawOrder { get; }

    /// <summary>The root bone, or null for a skeleton without bones.</summary>
    public Bone? RootBone => _bones.Length == 0 ? null : _bones[0];

    /// <summary>The skin worn, null for none (attachments then come from the default skin only).</summary>
    public Skin? Skin { get; private set; }

    /// <summary>Multiplies every slot's colour.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The root's place in skeleton space.</summary>
    public float X { get; set; }

    public float Y { get; set; }

    /// <summary>Scales (and with -1 flips) the whole skeleton.</summary>
    public float ScaleX { get; set; } = 1;

    public float ScaleY { get; set; } = 1;

    public Bone? FindBone(string name) => Array.Find(_bones, b => string.Equals(b.Data.Name, name, StringComparison.Ordinal));

    public Slot? FindSlot(string name) => Array.Find(_slots, s => string.Equals(s.Data.Name, name, StringComparison.Ordinal));

    /// <summary>Wears the skin of that name; null takes the skin off.</summary>
    /// <exception cref="ArgumentException">The data has no skin of that name.</exception>
    public void SetSkin(string? skinName)
    {
        if (skinName is null)
        {
            SetSkin((Skin?)null);
            return;
        }

        SetSkin(Data.FindSkin(skinName) ?? throw new ArgumentException($"The skeleton \"{Data.Name}\" has no skin \"{skinName}\".", nameof(skinName)));
    }

    /// <summary>
    /// Wears <paramref name="skin"/>: every slot that shows an attachment by name switches to the new skin's
    /// attachment of that name when the skin (or the default skin) has one; other slots keep what they show.
    /// </summary>
    public void SetSkin(Skin? skin)
    {
        if (ReferenceEquals(skin, Skin))
        {
            return;
        }

        Skin = skin;
        if (skin is null)
        {
            return;
        }

        foreach (var slot in _slots)
        {
            if (slot.AttachmentName is { } name && GetAttachment(slot.Data.Index, name) is { } attachment)
            {
                slot.SetAttachment(name, attachment);
            }
        }
    }

    /// <summary>The attachment of that name for the slot: from the skin worn, else from the default skin.</summary>
    public Attachment? GetAttachment(int slotIndex, string name) =>
        Skin?.GetAttachment(slotIndex, name) ?? Data.DefaultSkin.GetAttachment(slotIndex, name);

    /// <summary>Shows the named attachment in the named slot (null: none).</summary>
    /// <exception cref="ArgumentException">No such slot, or no such attachment for it.</exception>
    public void SetAttachment(string slotName, string? attachmentName)
    {
        var slot = FindSlot(slotName) ?? throw new ArgumentException($"The skeleton \"{Data.Name}\" has no slot \"{slotName}\".", nameof(slotName));
        if (attachmentName is not null && GetAttachment(slot.Data.Index, attachmentName) is null)
        {
            throw new ArgumentException($"The slot \"{slotName}\" has no attachment \"{attachmentName}\".", nameof(attachmentName));
        }

        slot.SetAttachmentByName(attachmentName);
    }

    /// <summary>Bones and slots back to their setup values.</summary>
    public void SetToSetupPose()
    {
        SetBonesToSetupPose();
        SetSlotsToSetupPose();
    }

    public void SetBonesToSetupPose()
    {
        foreach (var bone in _bones)
        {
            bone.SetToSetupPose();
        }
    }

    public void SetSlotsToSetupPose()
    {
        foreach (var slot in _slots)
        {
            slot.SetToSetupPose();
        }
    }

    /// <summary>Computes every bone's skeleton-space transform from the local values, parents first.</summary>
    public void UpdateWorldTransform()
    {
        foreach (var bone in _bones)
        {
            bone.UpdateWorldTransform();
        }
    }

    public override string ToString() => Data.Name;
}

/// <summary>
/// A bone of a posed skeleton: local values (changed by animations and by code) and the skeleton-space transform
/// computed from them, a 2×2 matrix [A B; C D] and a position.
/// </summary>
public sealed class Bone
{
    internal Bone(BoneData data, Skeleton skeleton, Bone? parent)
    {
        Data = data;
        Skeleton = skeleton;
        Parent = parent;
    }

    public BoneData Data { get; }

    public Skeleton Skeleton { get; }

    public Bone? Parent { get; }

    public IReadOnlyList<Bone> Children => ChildList;

    public float X { get; set; }

    public float Y { get; set; }

    /// <summary>Degrees counter-clockwise relative to the parent.</summary>
    public float Rotation { get; set; }

    public float ScaleX { get; set; } = 1;

    public float ScaleY { get; set; } = 1;

    public float A { get; private set; } = 1;

    public float B { get; private set; }

    public float C { get; private set; }

    public float D { get; private set; } = 1;

    public float WorldX { get; private set; }

    public float WorldY { get; private set; }

    /// <summary>The direction of the bone's x axis in skeleton space, degrees.</summary>
    public float WorldRotationX => MathF.Atan2(C, A) * (180f / MathF.PI);

    public float WorldScaleX => MathF.Sqrt((A * A) + (C * C));

    public float WorldScaleY => MathF.Sqrt((B * B) + (D * D));

    internal List<Bone> ChildList { get; } = [];

    public void SetToSetupPose()
    {
        X = Data.X;
        Y = Data.Y;
        Rotation = Data.Rotation;
        ScaleX = Data.ScaleX;
        ScaleY = Data.ScaleY;
    }

    /// <summary>Computes this bone's skeleton-space transform; its parent's must be current.</summary>
    public void UpdateWorldTransform()
    {
        var radians = Rotation * (MathF.PI / 180f);
        var cos = MathF.Cos(radians);
        var sin = MathF.Sin(radians);
        float la = cos * ScaleX, lb = -sin * ScaleY, lc = sin * ScaleX, ld = cos * ScaleY;
        if (Parent is not { } p)
        {
            var s = Skeleton;
            A = la * s.ScaleX;
            B = lb * s.ScaleX;
            C = lc * s.ScaleY;
            D = ld * s.ScaleY;
            WorldX = (X * s.ScaleX) + s.X;
            WorldY = (Y * s.ScaleY) + s.Y;
            return;
        }

        A = (p.A * la) + (p.B * lc);
        B = (p.A * lb) + (p.B * ld);
        C = (p.C * la) + (p.D * lc);
        D = (p.C * lb) + (p.D * ld);
        WorldX = (p.A * X) + (p.B * Y) + p.WorldX;
        WorldY = (p.C * X) + (p.D * Y) + p.WorldY;
    }

    /// <summary>A point of this bone's space in skeleton space.</summary>
    public Vector2 LocalToWorld(Vector2 local) => new((A * local.X) + (B * local.Y) + WorldX, (C * local.X) + (D * local.Y) + WorldY);

    /// <summary>A point of skeleton space in this bone's space (the origin when the bone is scaled to nothing).</summary>
    public Vector2 WorldToLocal(Vector2 world)
    {
        var det = (A * D) - (B * C);
        if (det == 0)
        {
            return Vector2.Zero;
        }

        float x = world.X - WorldX, y = world.Y - WorldY;
        return new Vector2(((D * x) - (B * y)) / det, ((A * y) - (C * x)) / det);
    }

    /// <summary>
    /// Moves the bone so that its origin lands on <paramref name="skeletonPoint"/> of skeleton space, by setting
    /// its local position in its parent's space (world transforms follow at the next update).
    /// </summary>
    public void SetPositionSkeletonSpace(Vector2 skeletonPoint)
    {
        Vector2 local;
        if (Parent is { } parent)
        {
            local = parent.WorldToLocal(skeletonPoint);
        }
        else
        {
            var s = Skeleton;
            local = new Vector2(
                s.ScaleX == 0 ? 0 : (skeletonPoint.X - s.X) / s.ScaleX,
                s.ScaleY == 0 ? 0 : (skeletonPoint.Y - s.Y) / s.ScaleY);
        }

        X = local.X;
        Y = local.Y;
    }

    public override string ToString() => Data.Name;
}

/// <summary>A slot of a posed skeleton: its colour and the attachment it shows.</summary>
public sealed class Slot
{
    internal Slot(SlotData data, Skeleton skeleton, Bone bone)
    {
        Data = data;
        Skeleton = skeleton;
        Bone = bone;
    }

    public SlotData Data { get; }

    public Skeleton Skeleton { get; }

    public Bone Bone { get; }

    public Color Color { get; set; } = Color.White;

    /// <summary>The attachment shown, null for none.</summary>
    public Attachment? Attachment { get; private set; }

    /// <summary>The name the shown attachment was looked up by (a skin switch looks it up again).</summary>
    public string? AttachmentName { get; private set; }

    public void SetToSetupPose()
    {
        Color = Data.Color;
        SetAttachmentByName(Data.AttachmentName);
    }

    /// <summary>Shows the attachment of that name from the skin (or the default skin); a name neither has shows none.</summary>
    public void SetAttachmentByName(string? name)
    {
        AttachmentName = name;
        Attachment = name is null ? null : Skeleton.GetAttachment(Data.Index, name);
    }

    internal void SetAttachment(string name, Attachment attachment)
    {
        AttachmentName = name;
        Attachment = attachment;
    }

    public override string ToString() => Data.Name;
}
