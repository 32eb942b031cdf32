using Implementations.Frame;
using Implementations.Fundamentals;
using Salvage.Platform;

namespace Implementations.Gameplay;

/// <summary>
/// An enemy's hold on the player: the controller published under "Player Data Id", followed through every
/// later publication. Each respawn is a new unit with a new controller, so holding on to the first one
/// found would chase and hit the dead body.
/// </summary>
public sealed class PlayerLink
{
    public const string PlayerDataId = "Player Data Id";

    private readonly Action<EngineObject> _updated;
    private DataManager _dataManager;
    private PlayerController _controller;

    public PlayerLink()
    {
        _updated = UpdatedHandler;
    }

    /// <summary>The published controller while it exists, else null.</summary>
    public PlayerController Controller => _controller.Exists() ? _controller : null;

    /// <summary>The published controller while its unit is in play: it exists, is active and holds no death.</summary>
    public PlayerController Live
    {
        get
        {
            var controller = Controller;
            if (controller == null || !controller.SceneObject.ActiveInHierarchy)
                return null;
            var unit = controller.Attributable;
            return unit == null || unit.ContainAttribute<EffectsTag, DeathAttribute>() ? null : controller;
        }
    }

    /// <summary>Reads what is published now and follows later publications; binding to the same registry again changes nothing.</summary>
    public void Bind(DataManager dataManager)
    {
        if (dataManager == null || dataManager == _dataManager)
            return;
        Unbind();
        _dataManager = dataManager;
        _controller = dataManager.GetData<PlayerController>(PlayerDataId, _updated);
    }

    public void Unbind()
    {
        _dataManager?.UnsubscribeToDataUpdates<PlayerController>(PlayerDataId, _updated);
        _dataManager = null;
        _controller = null;
    }

    private void UpdatedHandler(EngineObject data)
    {
        _controller = data as PlayerController;
    }
}
