using Newtonsoft.Json;

namespace Implementations.Tutorials;

/// <summary>An ordered run of named steps; the scene's anchors carry the step ids. At least one step.</summary>
public class TutorialSequence
{
    [JsonProperty] private string _id;
    [JsonProperty] private List<string> _tutorialSteps = new();

    public TutorialSequence()
    {
    }

    public TutorialSequence(string id, params string[] steps)
    {
        _id = id;
        _tutorialSteps.AddRange(steps);
    }

    [JsonIgnore] public string Id
    {
        get => _id;
        set => _id = value;
    }

    [JsonIgnore] public List<string> TutorialSteps
    {
        get => _tutorialSteps;
        set => _tutorialSteps = value;
    }

    /// <summary>The step after <paramref name="id"/>; the empty text for the last step or an id not listed.</summary>
    public string GetNextStep(string id)
    {
        if (_tutorialSteps == null)
            return string.Empty;
        var index = _tutorialSteps.IndexOf(id);
        if (index < 0 || index + 1 >= _tutorialSteps.Count)
            return string.Empty;
        return _tutorialSteps[index + 1] ?? string.Empty;
    }
}
