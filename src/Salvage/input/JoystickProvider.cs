using Implementations.Frame;

namespace Implementations.Input;

/// <summary>Publishes the on-screen joystick under the key the player controller asks for.</summary>
public class JoystickProvider : DataProvider<Joystick>
{
}
