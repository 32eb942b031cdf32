using Implementations.Frame;
using Implementations.Fundamentals;
using Newtonsoft.Json;
using Salvage.Platform.Container;

namespace Implementations.Customizations;

/// <summary>
/// Owns the chosen option of every slot (slot id -> option id, stored with "$type" on every object).
/// Each choice is announced, then saved.
/// </summary>
public class CustomizationsManager : IInitializable
{
    private readonly Dictionary<string, IData> _customizationsData = new();
    private readonly Dictionary<string, string> _customizationsOptions = new();
    private readonly JsonSerializerSettings _customizationsJsonSerializerSettings;
    private CustomizationsConfig _customizationsConfig;
    private DatabaseManager _databaseManager;

    public CustomizationsManager()
    {
        _customizationsJsonSerializerSettings = JsonSettings.AllTypes();
    }

    public event Action<string, string> OnCustomizationOptionChanged;

    public void Construct(CustomizationsConfig customizationsConfig, DatabaseManager databaseManager)
    {
        _customizationsConfig = customizationsConfig;
        _databaseManager = databaseManager;
        var datas = customizationsConfig?.CustomizationsData;
        if (datas == null)
            return;
        foreach (var data in datas)
        {
            var id = (data as IAttributable)?.GetAttribute<StaticsTag, IdAttribute>()?.Value;
            if (!string.IsNullOrEmpty(id))
                _customizationsData[id] = data;
        }
    }

    public void Initialize()
    {
        // An unreadable save is kept aside by the store and the game goes on from the first choices.
        if (_databaseManager.Load(_customizationsConfig.CustomizationDatabaseKey, _customizationsJsonSerializerSettings,
                out Dictionary<string, string> stored) != DatabaseLoad.Loaded)
        {
            ApplyInitOptions();
            return;
        }
        if (stored == null)
            return;
        foreach (var pair in stored)
            _customizationsOptions[pair.Key] = pair.Value;
    }

    public IData GetCustomizationData(string customizationDataId)
    {
        return customizationDataId != null && _customizationsData.TryGetValue(customizationDataId, out var data) ? data : null;
    }

    /// <summary>The chosen option's asset; null when the slot has no choice, no definition or no such option.</summary>
    public CustomizationOptionData GetCustomizationOptionData(string customizationDataId)
    {
        if (customizationDataId == null || !_customizationsOptions.TryGetValue(customizationDataId, out var optionId))
            return null;
        return (GetCustomizationData(customizationDataId) as CustomizationData)?.GetOption(optionId);
    }

    /// <summary>The chosen option id of the slot, or null.</summary>
    public string GetCustomizationOptionId(string customizationDataId)
    {
        return customizationDataId != null && _customizationsOptions.TryGetValue(customizationDataId, out var optionId) ? optionId : null;
    }

    /// <summary>The option id is not checked against the slot: an unknown one is stored and shows nothing.</summary>
    public void SetCustomizationOption(string customizationDataId, string customizationOptionDataId)
    {
        if (customizationDataId == null)
            return;
        _customizationsOptions[customizationDataId] = customizationOptionDataId;
        OnCustomizationOptionChanged?.Invoke(customizationDataId, customizationOptionDataId);
        ProvideCustomizationsToDatabase();
    }

    private void ApplyInitOptions()
    {
        var options = _customizationsConfig.CustomizationsInitOptions;
        if (options != null)
            foreach (var pair in options)
                _customizationsOptions[pair.Key] = pair.Value;
        ProvideCustomizationsToDatabase();
    }

    private void ProvideCustomizationsToDatabase()
    {
        _databaseManager.Provide(_customizationsConfig.CustomizationDatabaseKey,
            JsonConvert.SerializeObject(_customizationsOptions, _customizationsJsonSerializerSettings));
    }
}
