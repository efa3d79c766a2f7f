using Engine;
using Platform.Skeleton;

namespace Game.Tests.Platform.SkeletonRuntime;

/// <summary>
/// A small skeleton for the runtime's rules: a root, an arm one unit to the right with a hand one unit further,
/// a slot on the arm and a hat slot on the root, two skins over a default one, and short animations with round
/// durations. <see cref="Log"/> records the state's events as "kind:animation" (events as "event:name").
/// </summary>
internal sealed class SkeletonFixture
{
    public SkeletonFixture()
    {
        Data = new SkeletonData("fixture");
        Root = Data.AddBone("root", null);
        Arm = Data.AddBone("arm", Root, x: 1);
        Hand = Data.AddBone("hand", Arm, x: 1);
        ArmSlot = Data.AddSlot("arm", Arm, "sleeve");
        HatSlot = Data.AddSlot("hat", Root, "hat");
        Ping = Data.AddEvent("ping", intValue: 7);

        Data.DefaultSkin.SetAttachment(HatSlot, Part("hat", "default-hat"));
        Data.AddSkin("red").SetAttachment(ArmSlot, Part("sleeve", "red-sleeve")).SetAttachment(ArmSlot, Part("glove", "red-glove"));
        Data.AddSkin("blue").SetAttachment(ArmSlot, Part("sleeve", "blue-sleeve")).SetAttachment(HatSlot, Part("hat", "blue-hat"));

        Data.AddAnimation("turn", [new RotateTimeline(Arm).Key(0, 0).Key(1, 90), new EventTimeline().Add(0.5f, Ping)]);
        Data.AddAnimation("slide", [new TranslateTimeline(Arm).Key(0, 0, 0).Key(2, 2, 0)]);
        Data.AddAnimation("grow", [new ScaleTimeline(Hand).Key(0, 1, 1).Key(1, 3, 2)]);
        Data.AddAnimation("tint", [new ColorTimeline(ArmSlot).Key(0, Color.White).Key(1, new Color(1, 0, 0, 0.5f))]);
        Data.AddAnimation("swap", [new AttachmentTimeline(ArmSlot).Key(0.5f, "glove")], duration: 1);
        Data.AddAnimation("nothing", []);

        Skeleton = new Skeleton(Data);
        StateData = new AnimationStateData(Data);
        State = new AnimationState(StateData);
        State.Start += e => Log.Add($"start:{e.Animation.Name}");
        State.Interrupt += e => Log.Add($"interrupt:{e.Animation.Name}");
        State.End += e => Log.Add($"end:{e.Animation.Name}");
        State.Complete += e => Log.Add($"complete:{e.Animation.Name}");
        State.Event += (_, e) => Log.Add($"event:{e.Data.Name}");
    }

    public SkeletonData Data { get; }

    public BoneData Root { get; }

    public BoneData Arm { get; }

    public BoneData Hand { get; }

    public SlotData ArmSlot { get; }

    public SlotData HatSlot { get; }

    public EventData Ping { get; }

    public Skeleton Skeleton { get; }

    public AnimationStateData StateData { get; }

    public AnimationState State { get; }

    public List<string> Log { get; } = [];

    public Bone ArmBone => Skeleton.Bones[Arm.Index];

    /// <summary>Moves the state on in equal steps and applies it after each, as frames would.</summary>
    public void Run(float seconds, float step = 0.125f)
    {
        for (var t = 0f; t < seconds - 1e-6f; t += step)
        {
            State.Update(MathF.Min(step, seconds - t));
            State.Apply(Skeleton);
        }
    }

    private static VectorAttachment Part(string name, string sprite) => new(name, sprite, 1, 1);
}
