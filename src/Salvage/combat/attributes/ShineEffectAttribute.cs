namespace Implementations.Gameplay;

/// <summary>A flashlight is on (held by the device and its owner).</summary>
public class ShineEffectAttribute : SignalAttribute
{
}
