namespace Implementations.Gameplay;

/// <summary>Declared for authored data; nothing in the game adds or reads it.</summary>
public class ExtraSatisfactionEffectAttribute : SignalAttribute
{
}
