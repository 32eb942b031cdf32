namespace Implementations.Interplay;

/// <summary>Marks a dropped thing with its item id and amount; the pickup itself works on item instances.</summary>
public class DropedObject : InterplayObject
{
    private string _id;
    private int _amount;

    public string Id => _id;

    public int Amount => _amount;

    public void Initialize(string id, int amount)
    {
        _id = id;
        _amount = amount;
    }
}
