namespace Implementations.UI;

/// <summary>The bottom layer of the HUD: it holds the joystick's touch area (and publishes the joystick).</summary>
public class InputScreen : AbstractScreen
{
}
