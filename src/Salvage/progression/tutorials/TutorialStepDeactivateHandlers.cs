using Implementations.Fundamentals;
using Salvage.Platform;

namespace Implementations.Tutorials;

/// <summary>Switches handlers' work off when the step starts (they stay off after it).</summary>
public class TutorialStepDeactivateHandlers : ITutorialStepBehavior
{
    private List<AbstractHandler> _abstractHandlers = new();

    public List<AbstractHandler> AbstractHandlers { get => _abstractHandlers; set => _abstractHandlers = value ?? new List<AbstractHandler>(); }

    public void Activate()
    {
        for (var i = 0; i < _abstractHandlers.Count; i++)
            if (_abstractHandlers[i].Exists())
                _abstractHandlers[i].Deactivate();
    }

    public void Deactivate()
    {
    }
}
