namespace Services.Purchases;

/// <summary>A report about a price that a handler may give (how far the player is from paying it).</summary>
public interface IPriceStatus
{
}
