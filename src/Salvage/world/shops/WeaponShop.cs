namespace Implementations.Interplay;

/// <summary>Marks the weapon shop's place in a level.</summary>
public class WeaponShop : StandingPlace
{
}
