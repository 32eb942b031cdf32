using System.Numerics;

namespace Implementations.Ragdoll;

/// <summary>One bone's body and joint: mass (kg), drag, twist axis and swing axis in the bone's space, limits in degrees.</summary>
[Serializable]
public sealed class JointParams
{
    public float mass = 1f;
    public float drag;
    public Vector3 axis = Vector3.UnitX;
    public Vector3 swingAxis = Vector3.UnitY;
    public float lowTwistLimit = -20f;
    public float highTwistLimit = 70f;
    public float swing1Limit = 40f;
    public float swing2Limit = 40f;

    public JointParams() { }

    public JointParams(float mass, float drag, Vector3 axis, Vector3 swingAxis, float lowTwistLimit, float highTwistLimit, float swing1Limit, float swing2Limit)
    {
        this.mass = mass;
        this.drag = drag;
        this.axis = axis;
        this.swingAxis = swingAxis;
        this.lowTwistLimit = lowTwistLimit;
        this.highTwistLimit = highTwistLimit;
        this.swing1Limit = swing1Limit;
        this.swing2Limit = swing2Limit;
    }
}
