namespace Services.Purchases;

/// <summary>What something costs; each class of price is paid by the handler registered for it.</summary>
public interface IPrice
{
}
