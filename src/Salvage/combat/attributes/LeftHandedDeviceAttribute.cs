namespace Implementations.Gameplay;

/// <summary>Handedness marker of device data; nothing in the game reads it.</summary>
public class LeftHandedDeviceAttribute : OneHandedDeviceAttribute
{
}
