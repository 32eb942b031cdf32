namespace Implementations.Gameplay;

/// <summary>A reload was requested on a ranged device and its owner.</summary>
public class ReloadEffectAttribute : SignalAttribute
{
}
