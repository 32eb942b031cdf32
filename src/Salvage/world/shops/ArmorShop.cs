namespace Implementations.Interplay;

/// <summary>Marks the armor shop's place in a level.</summary>
public class ArmorShop : StandingPlace
{
}
