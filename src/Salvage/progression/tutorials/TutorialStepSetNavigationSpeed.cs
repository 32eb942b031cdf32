using Salvage.Platform;

namespace Implementations.Tutorials;

/// <summary>Sets a navigation agent's speed when the step starts (a guide that walks ahead, then waits).</summary>
public class TutorialStepSetNavigationSpeed : ITutorialStepBehavior
{
    private NavigationAgentComponent _navigationAgent;
    private float _speed;

    public NavigationAgentComponent NavigationAgent { get => _navigationAgent; set => _navigationAgent = value; }

    public float Speed { get => _speed; set => _speed = value; }

    public void Activate()
    {
        if (_navigationAgent.Exists())
            _navigationAgent.Speed = _speed;
    }

    public void Deactivate()
    {
    }
}
