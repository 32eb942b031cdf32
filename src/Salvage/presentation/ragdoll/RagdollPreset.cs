namespace Implementations.Ragdoll;

/// <summary>
/// How a body's bones are set up as a ragdoll: one entry per bone body, in the body's bone order
/// (the root bone's joint values are unused: it hangs on nothing).
/// </summary>
[Serializable]
public sealed class RagdollPreset
{
    public JointParams[] jointParams = Array.Empty<JointParams>();
}
