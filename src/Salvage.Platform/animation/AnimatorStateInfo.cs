namespace Salvage.Platform;

/// <summary>What a state behaviour is told about the state it is attached to.</summary>
public readonly struct AnimatorStateInfo
{
    public AnimatorStateInfo(AnimatorState state, float normalizedTime, float length, float speed)
    {
        State = state;
        NormalizedTime = normalizedTime;
        Length = length;
        Speed = speed;
    }

    public AnimatorState State { get; }

    public string Name => State?.Name;

    public string Tag => State?.Tag;

    /// <summary>Time in the state over its clip's length: 1 at the end of the first pass, 2.5 halfway through the third.</summary>
    public float NormalizedTime { get; }

    /// <summary>The clip's length in seconds (0 for a state without a clip).</summary>
    public float Length { get; }

    public float Speed { get; }

    public bool Loop => State != null && State.Loop;

    public bool IsName(string name) => State != null && State.Name == name;

    public bool IsTag(string tag) => State != null && State.Tag == tag;
}
