namespace Implementations.Fundamentals;

/// <summary>A scratch attribute set, for example the inputs collected for a formula.</summary>
public class AttributableContainer : Attributable
{
}
