/*
 * Carries the authored slots, starting choices and save key that CustomizationsManager reads when
 * it is constructed and initialized.
 */
using Implementations.Fundamentals;
using Newtonsoft.Json;
using Salvage.Platform;

namespace Implementations.Customizations;

/// <summary>The slots, the choices of a new game and the save key of the choices.</summary>
public class CustomizationsConfig
{
    [JsonProperty, SaveKey] private string _customizationDatabaseKey;
    /// <summary>
    /// Slot id to option id; applied and saved only when loading the stored choices does not
    /// succeed.
    /// </summary>
    [JsonProperty] private Dictionary<string, string> _customizationsInitOptions = new();
    /// <summary>
    /// Entries without an id are skipped by the manager, and of two sharing an id the later wins.
    /// </summary>
    [JsonProperty] private List<IData> _customizationsData = new();

    [JsonIgnore] public string CustomizationDatabaseKey
    {
        get => _customizationDatabaseKey;
        set => _customizationDatabaseKey = value;
    }

    [JsonIgnore] public Dictionary<string, string> CustomizationsInitOptions
    {
        get => _customizationsInitOptions;
        set => _customizationsInitOptions = value;
    }

    [JsonIgnore] public List<IData> CustomizationsData
    {
        get => _customizationsData;
        set => _customizationsData = value;
    }
}
