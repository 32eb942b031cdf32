namespace Implementations.Gameplay;

/// <summary>Base of the left- and right-handed device markers; neither side is equal to the other, and each copies into its own class.</summary>
public abstract class OneHandedDeviceAttribute : SignalAttribute
{
}
