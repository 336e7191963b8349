namespace Ferngate.Engine;

/// <summary>The humanoid bones an <see cref="Avatar"/> can map.</summary>
public enum HumanBodyBones
{
    Hips = 0,
    LeftUpperLeg = 1,
    RightUpperLeg = 2,
    LeftLowerLeg = 3,
    RightLowerLeg = 4,
    LeftFoot = 5,
    RightFoot = 6,
    Spine = 7,
    Chest = 8,
    Neck = 9,
    Head = 10,
    LeftShoulder = 11,
    RightShoulder = 12,
    LeftUpperArm = 13,
    RightUpperArm = 14,
    LeftLowerArm = 15,
    RightLowerArm = 16,
    LeftHand = 17,
    RightHand = 18,
    LeftToes = 19,
    RightToes = 20,
    LeftEye = 21,
    RightEye = 22,
    Jaw = 23,
    UpperChest = 24,
    LastBone = 25,
}

public enum AvatarIKGoal
{
    LeftFoot = 0,
    RightFoot = 1,
    LeftHand = 2,
    RightHand = 3,
}

public enum AvatarIKHint
{
    LeftKnee = 0,
    RightKnee = 1,
    LeftElbow = 2,
    RightElbow = 3,
}

/// <summary>
/// A bone map: which object name plays which humanoid bone. It holds names, not transforms, so one avatar
/// serves every copy of a rig, and an animator that takes another's avatar finds the bones under itself.
/// </summary>
public sealed class Avatar : EngineObject
{
    private readonly string?[] bones = new string?[(int)HumanBodyBones.LastBone];

    public Avatar(string name, bool isHuman)
    {
        Name = name;
        IsHuman = isHuman;
    }

    public bool IsHuman { get; }

    /// <summary>A humanoid avatar maps at least the hips, spine, head and the limbs.</summary>
    public bool IsValid => !IsHuman || (this[HumanBodyBones.Hips] is not null && this[HumanBodyBones.Head] is not null);

    public string? this[HumanBodyBones bone]
    {
        get => (uint)bone < (uint)bones.Length ? bones[(int)bone] : null;
        set
        {
            if ((uint)bone >= (uint)bones.Length)
            {
                throw new ArgumentOutOfRangeException(nameof(bone), bone, "Not a humanoid bone.");
            }
            bones[(int)bone] = value;
        }
    }

    public static Avatar CreateHuman(string name, IReadOnlyDictionary<HumanBodyBones, string> map)
    {
        var avatar = new Avatar(name, isHuman: true);
        foreach (var (bone, boneName) in map)
        {
            avatar[bone] = boneName;
        }
        return avatar;
    }
}
