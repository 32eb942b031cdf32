using Salvage.Platform;
using Salvage.Platform.Container;

namespace Implementations.Tutorials;

/// <summary>
/// A scene component that belongs to one tutorial step: while enabled and injected it is registered with
/// the tutorial manager, which activates it whenever its step is current. Its kind decides when the step
/// is done.
/// </summary>
public class TutorialStepAnchor : Component
{
    private string _id;

    protected List<ITutorialStepBehavior> _tutorialStepBehaviors = new();
    protected TutorialManager _tutorialManager;
    protected bool _isActive;
    protected bool _isConstructed;

    /// <summary>The step this anchor belongs to.</summary>
    public string Id { get => _id; set => _id = value; }

    public List<ITutorialStepBehavior> TutorialStepBehaviors => _tutorialStepBehaviors;

    public bool IsConstructed => _isConstructed;

    public void Construct(TutorialManager tutorialManager, IObjectResolver objectResolver)
    {
        for (var i = 0; i < _tutorialStepBehaviors.Count; i++)
            if (_tutorialStepBehaviors[i] != null)
                objectResolver.Inject(_tutorialStepBehaviors[i]);
        _tutorialManager = tutorialManager;
        _isConstructed = true;
    }

    public virtual void Activate()
    {
        for (var i = 0; i < _tutorialStepBehaviors.Count; i++)
            _tutorialStepBehaviors[i]?.Activate();
    }

    public virtual void Deactivate()
    {
        for (var i = 0; i < _tutorialStepBehaviors.Count; i++)
            _tutorialStepBehaviors[i]?.Deactivate();
    }

    public void Complete()
    {
        _tutorialManager?.CompleteTutorialStep(Id);
    }

    protected override void OnEnable()
    {
        _isActive = true;
        RegisterWhenConstructed().Forget();
    }

    protected override void OnDisable()
    {
        _isActive = false;
        if (_isConstructed)
            Unregister();
    }

    protected virtual void Register()
    {
        _tutorialManager.RegisterTutorialAnchor(this);
    }

    protected virtual void Unregister()
    {
        _tutorialManager.UnregisterTutorialAnchor(this);
    }

    // Objects enabled before the scope injected them wait for it, and register only if still enabled.
    private async Task RegisterWhenConstructed()
    {
        if (!_isConstructed)
            await Routines.WaitWhile(() => _isActive && !_isConstructed);
        if (_isActive && _isConstructed && this.Exists())
            Register();
    }
}
