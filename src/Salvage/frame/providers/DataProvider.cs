using Newtonsoft.Json;
using Salvage.Platform;

namespace Implementations.Frame;

/// <summary>Publishes an authored object under an authored key once the scene object receives its dependencies.</summary>
public abstract class DataProvider<T> : Component where T : EngineObject
{
    [JsonProperty] protected string _id;
    [JsonProperty] protected T _object;

    protected DataManager _dataManager;

    public void Construct(DataManager dataManager)
    {
        _dataManager = dataManager;
        Publish();
    }

    protected void Publish()
    {
        _dataManager?.SetData(_id, _object);
    }
}
