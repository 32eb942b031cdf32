namespace Implementations.Gameplay;

/// <summary>An enemy is angry and chases the player while this is present.</summary>
public class AngryEffectAttribute : SignalAttribute
{
}
