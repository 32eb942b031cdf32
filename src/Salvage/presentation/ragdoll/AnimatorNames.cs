namespace Implementations.Ragdoll;

/// <summary>The animator state and clip a fallen body gets up with.</summary>
[Serializable]
public sealed class AnimatorNames
{
    public string state = string.Empty;
    public string clip = string.Empty;
}
