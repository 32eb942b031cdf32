using Implementations.Frame;
using Newtonsoft.Json;
using Salvage.Platform.Container;

namespace Implementations.Tutorials;

/// <summary>
/// Keeps the current step of every sequence not yet passed and switches the scene's anchors: the anchors
/// of a current step are active, and completing it deactivates them and activates the next step's.
/// Only passed sequences are stored (a list of ids, "$type" on every object): a sequence in progress
/// starts again at its first step after a restart.
/// </summary>
public class TutorialManager : IInitializable
{
    private readonly List<string> _passedTutorialSequence = new();
    private readonly JsonSerializerSettings _tutorialJsonSerializerSettings;
    // sequence -> its current step; _sequencesInProgress keeps the order the sequences started in
    private readonly Dictionary<TutorialSequence, string> _tutorialStepsQueue = new(ReferenceEqualityComparer.Instance);
    private readonly List<TutorialSequence> _sequencesInProgress = new();
    private readonly List<TutorialStepAnchor> _tutorialStepAnchors = new();
    private TutorialConfig _tutorialConfig;
    private DatabaseManager _databaseManager;

    public TutorialManager()
    {
        _tutorialJsonSerializerSettings = JsonSettings.AllTypes();
    }

    /// <summary>The ids of the sequences passed, in the order they were passed.</summary>
    public IReadOnlyList<string> PassedTutorialSequences => _passedTutorialSequence;

    public void Construct(TutorialConfig tutorialConfig, DatabaseManager databaseManager)
    {
        _tutorialConfig = tutorialConfig;
        _databaseManager = databaseManager;
    }

    public void Initialize()
    {
        switch (_databaseManager.Load(_tutorialConfig.TutorialDatabaseKey, _tutorialJsonSerializerSettings, out List<string> stored))
        {
            case DatabaseLoad.Loaded when stored != null:
                _passedTutorialSequence.AddRange(stored);
                break;
            case DatabaseLoad.Unreadable:
                // Kept aside by the store; the tutorial runs again from the start rather than not at all,
                // and a sound file takes the place of the bad one.
                ProvidePassedSequences();
                break;
        }

        var sequences = _tutorialConfig.TutorialSequences;
        if (sequences == null)
            return;
        foreach (var sequence in sequences)
        {
            if (sequence == null || _passedTutorialSequence.Contains(sequence.Id) || _tutorialStepsQueue.ContainsKey(sequence))
                continue;
            if (sequence.TutorialSteps == null || sequence.TutorialSteps.Count == 0)
                continue;
            var first = sequence.TutorialSteps[0];
            _tutorialStepsQueue.Add(sequence, first);
            _sequencesInProgress.Add(sequence);
            ActivateAnchors(first);
        }
    }

    /// <summary>The step each sequence in progress is at, or null when the sequence is not in progress.</summary>
    public string GetCurrentStep(TutorialSequence sequence)
    {
        return sequence != null && _tutorialStepsQueue.TryGetValue(sequence, out var step) ? step : null;
    }

    public void RegisterTutorialAnchor(TutorialStepAnchor tutorialStepAnchor)
    {
        if (tutorialStepAnchor == null || _tutorialStepAnchors.Contains(tutorialStepAnchor))
            return;
        _tutorialStepAnchors.Add(tutorialStepAnchor);
        for (var i = 0; i < _sequencesInProgress.Count; i++)
            if (_tutorialStepsQueue[_sequencesInProgress[i]] == tutorialStepAnchor.Id)
                tutorialStepAnchor.Activate();
    }

    /// <summary>The anchor leaves the list without being deactivated.</summary>
    public void UnregisterTutorialAnchor(TutorialStepAnchor tutorialStepAnchor)
    {
        _tutorialStepAnchors.Remove(tutorialStepAnchor);
    }

    /// <summary>Advances the first sequence (in starting order) whose current step is <paramref name="id"/>; other ids are ignored.</summary>
    public void CompleteTutorialStep(string id)
    {
        var sequence = GetTutorialSequence(id);
        if (sequence == null)
            return;
        var next = sequence.GetNextStep(id);
        if (!string.IsNullOrEmpty(next))
        {
            _tutorialStepsQueue[sequence] = next;
            DeactivateAnchors(id);
            ActivateAnchors(next);
            return;
        }
        DeactivateAnchors(id);
        _tutorialStepsQueue.Remove(sequence);
        _sequencesInProgress.Remove(sequence);
        _passedTutorialSequence.Add(sequence.Id);
        ProvidePassedSequences();
    }

    private void ProvidePassedSequences()
    {
        _databaseManager.Provide(_tutorialConfig.TutorialDatabaseKey,
            JsonConvert.SerializeObject(_passedTutorialSequence, _tutorialJsonSerializerSettings));
    }

    /// <summary>The first sequence in progress whose current step is <paramref name="id"/>, or null.</summary>
    public TutorialSequence GetTutorialSequence(string id)
    {
        for (var i = 0; i < _sequencesInProgress.Count; i++)
        {
            var sequence = _sequencesInProgress[i];
            if (_tutorialStepsQueue[sequence] == id)
                return sequence;
        }
        return null;
    }

    // Walk a copy: a step's behaviours may switch on objects whose anchors register at once, and an
    // anchor that completes during its activation changes the steps.
    private void ActivateAnchors(string id)
    {
        var anchors = _tutorialStepAnchors.ToArray();
        for (var i = 0; i < anchors.Length; i++)
            if (anchors[i].Id == id)
                anchors[i].Activate();
    }

    private void DeactivateAnchors(string id)
    {
        var anchors = _tutorialStepAnchors.ToArray();
        for (var i = 0; i < anchors.Length; i++)
            if (anchors[i].Id == id)
                anchors[i].Deactivate();
    }
}
