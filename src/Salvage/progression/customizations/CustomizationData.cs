using Implementations.Fundamentals;

namespace Implementations.Customizations;

/// <summary>A slot of the player's surroundings: its id and its options, each a CustomizationOptionData under StaticsTag.</summary>
public class CustomizationData : AttributableAsset, IData
{
    /// <summary>The first option under StaticsTag whose non-empty id equals the one asked for, or null.</summary>
    public CustomizationOptionData GetOption(string optionId)
    {
        if (string.IsNullOrEmpty(optionId))
            return null;
        var options = GetAttributes<StaticsTag, CustomizationOptionData>();
        for (var i = 0; i < options.Count; i++)
        {
            var id = options[i].Id;
            if (!string.IsNullOrEmpty(id) && id == optionId)
                return options[i];
        }
        return null;
    }
}
