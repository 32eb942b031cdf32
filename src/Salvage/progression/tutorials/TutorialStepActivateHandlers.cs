using Implementations.Fundamentals;
using Salvage.Platform;

namespace Implementations.Tutorials;

/// <summary>Switches handlers' work on when the step starts (they stay on after it).</summary>
public class TutorialStepActivateHandlers : ITutorialStepBehavior
{
    private List<AbstractHandler> _abstractHandlers = new();

    public List<AbstractHandler> AbstractHandlers { get => _abstractHandlers; set => _abstractHandlers = value ?? new List<AbstractHandler>(); }

    public void Activate()
    {
        for (var i = 0; i < _abstractHandlers.Count; i++)
            if (_abstractHandlers[i].Exists())
                _abstractHandlers[i].Activate();
    }

    public void Deactivate()
    {
    }
}
