using Implementations.UI;
using Salvage.Platform;

namespace Implementations.Gameplay;

/// <summary>
/// The level's rage meter: every enemy death the gameplay controller reports fills it by one; the
/// tenth (by default) starts rage for ten seconds, during which kills are not counted and the meter
/// drains from 1 to 0; then it counts again from 0. The effects on the player are the gameplay
/// controller's (<see cref="GameplayController.RageActivate"/>). Disabling the controller stops the
/// counting; a rage in progress still runs out.
/// </summary>
public class RageController : Component
{
    // Authored.
    protected GameplayController _gameplayController;
    protected float _maxRageCount = 10f;
    protected float _rageEndDeley = 10f;

    private UiManager _uiManager;
    private RageScreen _rageScreen;
    private float _rageCount;
    private bool _isRageActivate;
    private GameplayController _subscribed;
    private readonly Action _unitDead;

    public RageController()
    {
        _unitDead = UnitDeadHandler;
    }

    public event Action<float> OnRageCountChange;

    public event Action OnRageStart;

    public event Action OnRageEnd;

    public bool IsRageActivate => _isRageActivate;

    /// <summary>Kills counted, or during rage the seconds left.</summary>
    public float RageCount => _rageCount;

    public GameplayController GameplayController => _gameplayController;

    /// <summary>The rage screen this controller fills, once shown.</summary>
    public RageScreen RageScreen => _rageScreen;

    public void Construct(UiManager uiManager)
    {
        _uiManager = uiManager;
    }

    protected override void OnEnable()
    {
        // the level's own gameplay controller when it is authored; otherwise the one the game runs
        if (!_gameplayController.Exists())
            _gameplayController = FindGameplayController();
        if (!_gameplayController.Exists())
        {
            Log.Warning($"'{SceneObject.Name}' found no gameplay controller; kills will not fill the rage meter");
            return;
        }
        _subscribed = _gameplayController;
        _subscribed.OnUnitDead -= _unitDead;
        _subscribed.OnUnitDead += _unitDead;
        ShowRageScreen().Forget();
    }

    // The level's meter on the HUD (layer 1): the one screen there is, told that this controller fills it.
    private async Task ShowRageScreen()
    {
        // a level's objects are enabled before they are injected
        await Routines.WaitWhile(() => _uiManager == null && this.Exists() && IsActiveAndEnabled);
        if (_uiManager == null || !this.Exists() || !IsActiveAndEnabled)
            return;
        _uiManager.HideAllUiElements<RageScreen>();
        var screen = await _uiManager.ShowUiElement<RageScreen>(1);
        if (!screen.Exists() || !this.Exists())
            return;
        _rageScreen = screen;
        screen.Init(this);
    }

    protected override void OnDisable()
    {
        if (_subscribed != null)
            _subscribed.OnUnitDead -= _unitDead;
        _subscribed = null;
    }

    private void UnitDeadHandler()
    {
        if (!_isRageActivate)
        {
            _rageCount += 1f;
            OnRageCountChange?.Invoke(_rageCount / _maxRageCount);
        }
        if (_isRageActivate || _rageCount < _maxRageCount)
            return;
        Rage().Forget();
    }

    private async Task Rage()
    {
        _isRageActivate = true;
        OnRageStart?.Invoke();
        var gameplay = _gameplayController;
        if (gameplay.Exists())
            gameplay.RageActivate();
        _rageCount = _rageEndDeley;
        while (_rageCount >= 0f)
        {
            OnRageCountChange?.Invoke(_rageCount / _rageEndDeley);
            _rageCount -= Time.DeltaTime;
            await Routines.NextFrame();
        }
        _rageCount = 0f;
        if (gameplay.Exists())
            gameplay.RageDeactivate();
        OnRageEnd?.Invoke();
        _isRageActivate = false;
    }

    private GameplayController FindGameplayController()
    {
        var own = SceneObject.Scene;
        var found = Find(own);
        var scenes = Engine.Current?.Scenes;
        if (found == null && scenes != null)
        {
            for (var i = 0; i < scenes.LoadedScenes.Count && found == null; i++)
                found = Find(scenes.LoadedScenes[i]);
            found ??= Find(scenes.DontDestroyOnLoadScene);
        }
        return found;
    }

    private static GameplayController Find(Scene scene)
    {
        if (scene == null)
            return null;
        var roots = scene.RootObjects;
        for (var i = 0; i < roots.Count; i++)
        {
            var found = roots[i].GetComponentInChildren<GameplayController>(includeInactive: true);
            if (found != null)
                return found;
        }
        return null;
    }
}
