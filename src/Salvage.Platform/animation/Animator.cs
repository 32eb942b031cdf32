using System.Numerics;

namespace Salvage.Platform;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the bone hierarchy under its object. The
/// <see cref="AnimationSystem"/> steps every enabled animator once per frame after the updates;
/// <see cref="Update(float)"/> steps one by a given time. Bindings (bones, parameters, behaviour copies)
/// are made on first use and again by <see cref="Rebind"/>; steps after that allocate nothing.
/// </summary>
public sealed partial class Animator : Component
{
    private AnimatorController _controller;
    private AnimatorUpdateMode _updateMode;
    private float _speed = 1f;

    [NonSerialized] private bool _bound;
    [NonSerialized] internal int SystemSlot = -1;

    // parameters, by index in the controller's list
    [NonSerialized] private readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);
    // by parameter id (see ParameterId): the parameter's index + 1, 0 until first asked for
    [NonSerialized] private int[] _indexById = Array.Empty<int>();
    [NonSerialized] private AnimatorParameterType[] _parameterTypes = Array.Empty<AnimatorParameterType>();
    [NonSerialized] private float[] _floats = Array.Empty<float>();
    [NonSerialized] private int[] _ints = Array.Empty<int>();
    [NonSerialized] private bool[] _bools = Array.Empty<bool>();
    // triggers taken this step: cleared once every layer has stepped, so each layer listening hears them
    [NonSerialized] private bool[] _usedTriggers = Array.Empty<bool>();
    [NonSerialized] private bool _anyTriggerUsed;

    [NonSerialized] private LayerRuntime[] _layers = Array.Empty<LayerRuntime>();
    [NonSerialized] private readonly List<StateMachineBehaviour> _behaviours = new();
    [NonSerialized] private readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    // one slot per animated (bone, position|rotation|scale)
    [NonSerialized] private readonly Dictionary<(Transform, PoseSlotKind), int> _slotIndex = new();
    [NonSerialized] private readonly List<Transform> _slotTransforms = new();
    [NonSerialized] private readonly List<PoseSlotKind> _slotKinds = new();
    [NonSerialized] private Vector4[] _rest = Array.Empty<Vector4>();
    [NonSerialized] private Vector4[] _final = Array.Empty<Vector4>();
    [NonSerialized] private bool[] _finalTouched = Array.Empty<bool>();
    // the pose written one step before the last (the buffers swap each step), for the speed the last step gave the bones
    [NonSerialized] private Vector4[] _previous = Array.Empty<Vector4>();
    [NonSerialized] private bool[] _previousTouched = Array.Empty<bool>();
    [NonSerialized] private Vector4[] _shown = Array.Empty<Vector4>();
    [NonSerialized] private int _posesInARow;
    [NonSerialized] private float _lastStepSeconds;
    [NonSerialized] private bool _showingPrevious;
    [NonSerialized] private Vector4[] _sampleA = Array.Empty<Vector4>(), _sampleB = Array.Empty<Vector4>();
    [NonSerialized] private bool[] _touchedA = Array.Empty<bool>(), _touchedB = Array.Empty<bool>();

    [NonSerialized] private readonly Dictionary<AnimationClip, Transform[]> _sampleBindings = new();

    /// <summary>The authored state machine; setting another one rebinds on next use.</summary>
    public AnimatorController Controller
    {
        get => _controller;
        set
        {
            if (_controller == value) return;
            _controller = value;
            _bound = false;
        }
    }

    public AnimatorUpdateMode UpdateMode { get => _updateMode; set => _updateMode = value; }

    /// <summary>Multiplies the time of every step.</summary>
    public float Speed { get => _speed; set => _speed = value; }

    public int LayerCount
    {
        get
        {
            EnsureBound();
            return _layers.Length;
        }
    }

    public bool IsBound => _bound;

    /// <summary>
    /// Raised for every clip event the playback passes, after the methods it names have been called on
    /// this object's components. Lets a component elsewhere (a mediator on the unit) hear the moments of
    /// the animation; an event somebody listens to here needs no method receiver.
    /// </summary>
    public event Action<Animator, AnimationEvent> OnAnimationEvent;

    protected internal override void OnEnable() => AnimationSystem.Current?.Add(this);

    protected internal override void OnDisable()
    {
        // a pose from before the pause is no measure of how the bones move once it plays again
        _posesInARow = 0;
        Engine.Current?.GetSystem<AnimationSystem>()?.Remove(this);
    }

    // ------------------------------------------------------------------ binding

    /// <summary>
    /// Binds again: bones by path under this object (their current pose becomes the rest pose), fresh
    /// copies of the state behaviours, every layer back at its default state (entered on the next step).
    /// Parameter values are kept when the controller keeps them.
    /// </summary>
    public void Rebind()
    {
        var oldIndex = new Dictionary<string, int>(_parameterIndex, StringComparer.Ordinal);
        var oldFloats = _floats;
        var oldInts = _ints;
        var oldBools = _bools;
        var oldTypes = _parameterTypes;

        _bound = true;
        _parameterIndex.Clear();
        _indexById = Array.Empty<int>();
        _slotIndex.Clear();
        _slotTransforms.Clear();
        _slotKinds.Clear();
        _behaviours.Clear();
        _sampleBindings.Clear();
        _layers = Array.Empty<LayerRuntime>();
        if (_controller == null || SceneObject == null)
        {
            _parameterTypes = Array.Empty<AnimatorParameterType>();
            _floats = Array.Empty<float>();
            _ints = Array.Empty<int>();
            _bools = Array.Empty<bool>();
            AllocatePose();
            return;
        }

        BindParameters(oldIndex, oldTypes, oldFloats, oldInts, oldBools);

        var layers = _controller.Layers;
        _layers = new LayerRuntime[layers.Count];
        for (int l = 0; l < layers.Count; l++) _layers[l] = BindLayer(layers[l], l);
        AllocatePose();
        for (int l = 0; l < _layers.Length; l++)
        {
            _layers[l].AllocatePose(_slotTransforms.Count);
            _layers[l].Masked = BindMask(_layers[l].Data);
        }
    }

    /// <summary>
    /// Every layer back at its default state (entered on the next step) with its authored weight, the
    /// bones' current pose as the rest pose, parameter values kept: what <see cref="Rebind"/> gives an
    /// animator whose controller and bones are the ones it is bound to, without binding again, so it
    /// allocates nothing. The state behaviours keep their copies (and whoever listens to them). An
    /// animator not bound yet, or whose bones have gone, binds afresh.
    /// </summary>
    public void Restart()
    {
        if (!_bound || !BonesPresent())
        {
            Rebind();
            return;
        }
        Array.Clear(_usedTriggers);
        _anyTriggerUsed = false;
        for (int l = 0; l < _layers.Length; l++)
        {
            var layer = _layers[l];
            layer.Weight = layer.Data.DefaultWeight;
            layer.Entered = false;
            layer.Current = layer.Next = -1;
            layer.CurrentTime = layer.NextTime = layer.Elapsed = layer.Duration = 0f;
            layer.SourceFrozen = false;
            Array.Clear(layer.Frozen);
            Array.Clear(layer.Out);
            Array.Clear(layer.FrozenTouched);
            Array.Clear(layer.OutTouched);
        }
        Array.Clear(_final);
        Array.Clear(_finalTouched);
        Array.Clear(_sampleA);
        Array.Clear(_sampleB);
        Array.Clear(_touchedA);
        Array.Clear(_touchedB);
        for (int s = 0; s < _slotTransforms.Count; s++) _rest[s] = Read(_slotTransforms[s], _slotKinds[s]);
    }

    private bool BonesPresent()
    {
        if (SceneObject == null) return false;
        for (int s = 0; s < _slotTransforms.Count; s++)
            if (!_slotTransforms[s].Exists()) return false;
        return true;
    }

    /// <summary>Which pose slots a masked layer may write (its mask bones and everything under them); null for no mask.</summary>
    private bool[] BindMask(AnimatorLayer data)
    {
        var mask = data.Mask;
        if (mask == null || mask.Count == 0) return null;
        var roots = new List<Transform>(mask.Count);
        foreach (var path in mask)
        {
            var bone = path == null ? null : FindBone(path);
            if (bone == null) Warn("mask:" + data.Name + ":" + path, $"Animator on '{SceneObject.Name}': the mask of layer '{data.Name}' names '{path}', which is not under the object");
            else roots.Add(bone);
        }
        var allowed = new bool[_slotTransforms.Count];
        for (int s = 0; s < allowed.Length; s++)
            for (var t = _slotTransforms[s]; t != null && !allowed[s]; t = t == Transform ? null : t.Parent)
                allowed[s] = roots.Contains(t);
        return allowed;
    }

    private void BindParameters(Dictionary<string, int> oldIndex, AnimatorParameterType[] oldTypes, float[] oldFloats, int[] oldInts, bool[] oldBools)
    {
        var parameters = _controller.Parameters;
        _parameterTypes = new AnimatorParameterType[parameters.Count];
        _floats = new float[parameters.Count];
        _ints = new int[parameters.Count];
        _bools = new bool[parameters.Count];
        _usedTriggers = new bool[parameters.Count];
        for (int i = 0; i < parameters.Count; i++)
        {
            var parameter = parameters[i];
            if (_parameterIndex.ContainsKey(parameter.Name))
            {
                Warn("parameter:" + parameter.Name, $"Animator controller '{_controller.Name}' declares the parameter '{parameter.Name}' twice; the first one is used");
                continue;
            }
            _parameterIndex[parameter.Name] = i;
            _parameterTypes[i] = parameter.Type;
            if (oldIndex.TryGetValue(parameter.Name, out var old) && oldTypes[old] == parameter.Type)
            {
                _floats[i] = oldFloats[old];
                _ints[i] = oldInts[old];
                _bools[i] = oldBools[old];
            }
            else
            {
                _floats[i] = parameter.DefaultFloat;
                _ints[i] = parameter.DefaultInt;
                _bools[i] = parameter.Type == AnimatorParameterType.Bool && parameter.DefaultBool;
            }
        }
    }

    private LayerRuntime BindLayer(AnimatorLayer data, int layerIndex)
    {
        var layer = new LayerRuntime { Data = data, Index = layerIndex, Weight = data.DefaultWeight };
        var states = data.States;
        layer.States = new StateRuntime[states.Count];
        var byName = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int s = 0; s < states.Count; s++)
        {
            byName.TryAdd(states[s].Name, s);
            layer.States[s] = BindState(states[s], s);
        }
        layer.ByName = byName;
        for (int s = 0; s < states.Count; s++)
            layer.States[s].Transitions = BindTransitions(states[s].Transitions, byName, data, states[s].Name);
        layer.AnyState = BindTransitions(data.AnyStateTransitions, byName, data, "any state");
        layer.DefaultState = 0;
        if (!string.IsNullOrEmpty(data.DefaultState))
        {
            if (byName.TryGetValue(data.DefaultState, out var found)) layer.DefaultState = found;
            else Warn("default:" + data.Name, $"Animator layer '{data.Name}' of '{_controller.Name}' has no state '{data.DefaultState}' to start in");
        }
        if (states.Count == 0) layer.DefaultState = -1;
        return layer;
    }

    private StateRuntime BindState(AnimatorState data, int index)
    {
        var state = new StateRuntime { Data = data, Index = index };
        var clip = data.Clip;
        if (clip != null)
        {
            state.ChannelSlots = new int[clip.Channels.Count];
            for (int c = 0; c < clip.Channels.Count; c++)
            {
                var channel = clip.Channels[c];
                state.ChannelSlots[c] = SlotFor(channel.Path, channel.SlotKind, clip);
            }
            state.Events = new EventReceivers[clip.Events.Count];
            state.Length = clip.Length;
        }
        else
        {
            state.ChannelSlots = Array.Empty<int>();
            state.Events = Array.Empty<EventReceivers>();
        }
        var templates = data.Behaviours;
        state.Behaviours = new StateMachineBehaviour[templates.Count];
        for (int b = 0; b < templates.Count; b++)
        {
            if (templates[b] == null) { state.Behaviours[b] = null; continue; }
            var copy = templates[b].CreateInstance();
            state.Behaviours[b] = copy;
            _behaviours.Add(copy);
        }
        return state;
    }

    private TransitionRuntime[] BindTransitions(List<AnimatorTransition> transitions, Dictionary<string, int> states, AnimatorLayer layer, string from)
    {
        var bound = new List<TransitionRuntime>(transitions.Count);
        foreach (var transition in transitions)
        {
            if (transition == null) continue;
            if (!states.TryGetValue(transition.Destination, out var destination))
            {
                Warn($"transition:{layer.Name}:{from}:{transition.Destination}",
                    $"Animator layer '{layer.Name}' of '{_controller.Name}': the transition from '{from}' goes to '{transition.Destination}', which is not a state; it is never taken");
                continue;
            }
            var conditions = new ConditionRuntime[transition.Conditions.Count];
            var usable = true;
            for (int c = 0; c < conditions.Length; c++)
            {
                var condition = transition.Conditions[c];
                if (!_parameterIndex.TryGetValue(condition.Parameter, out var parameter))
                {
                    Warn($"condition:{condition.Parameter}",
                        $"Animator controller '{_controller.Name}': a transition from '{from}' tests the parameter '{condition.Parameter}', which is not declared; it is never taken");
                    usable = false;
                    break;
                }
                conditions[c] = new ConditionRuntime(parameter, condition.Mode, condition.Threshold);
            }
            if (usable) bound.Add(new TransitionRuntime { Data = transition, Destination = destination, Conditions = conditions });
        }
        return bound.ToArray();
    }

    private int SlotFor(string path, PoseSlotKind kind, AnimationClip clip)
    {
        var bone = FindBone(path);
        if (bone == null)
        {
            Warn("bone:" + path, $"Animator on '{SceneObject.Name}': clip '{clip.Name}' animates '{path}', which is not under the object; the channel is skipped");
            return -1;
        }
        if (_slotIndex.TryGetValue((bone, kind), out var slot)) return slot;
        slot = _slotTransforms.Count;
        _slotIndex[(bone, kind)] = slot;
        _slotTransforms.Add(bone);
        _slotKinds.Add(kind);
        return slot;
    }

    private Transform FindBone(string path) => string.IsNullOrEmpty(path) ? Transform : Transform.Find(path);

    private void AllocatePose()
    {
        int count = _slotTransforms.Count;
        _rest = new Vector4[count];
        _final = new Vector4[count];
        _finalTouched = new bool[count];
        _previous = new Vector4[count];
        _previousTouched = new bool[count];
        _shown = new Vector4[count];
        _posesInARow = 0;
        _sampleA = new Vector4[count];
        _sampleB = new Vector4[count];
        _touchedA = new bool[count];
        _touchedB = new bool[count];
        for (int s = 0; s < count; s++) _rest[s] = Read(_slotTransforms[s], _slotKinds[s]);
    }

    private void EnsureBound()
    {
        if (!_bound) Rebind();
    }

    /// <summary>This animator's copies of the state behaviours of class T, in layer and state order.</summary>
    public void GetBehaviours<T>(List<T> results) where T : StateMachineBehaviour
    {
        results.Clear();
        EnsureBound();
        foreach (var behaviour in _behaviours)
            if (behaviour is T match) results.Add(match);
    }

    public List<T> GetBehaviours<T>() where T : StateMachineBehaviour
    {
        var results = new List<T>();
        GetBehaviours(results);
        return results;
    }

    // ------------------------------------------------------------------ parameters

    public void SetTrigger(string name)
    {
        if (Parameter(name, AnimatorParameterType.Trigger, out var index)) _bools[index] = true;
    }

    public void ResetTrigger(string name)
    {
        if (Parameter(name, AnimatorParameterType.Trigger, out var index)) _bools[index] = false;
    }

    public void SetBool(string name, bool value)
    {
        if (Parameter(name, AnimatorParameterType.Bool, out var index)) _bools[index] = value;
    }

    public bool GetBool(string name) => Parameter(name, AnimatorParameterType.Bool, out var index) && _bools[index];

    /// <summary>True while the trigger is set and not yet used by a transition.</summary>
    public bool GetTrigger(string name) => Parameter(name, AnimatorParameterType.Trigger, out var index) && _bools[index];

    public void SetInteger(string name, int value)
    {
        if (Parameter(name, AnimatorParameterType.Int, out var index)) _ints[index] = value;
    }

    public int GetInteger(string name) => Parameter(name, AnimatorParameterType.Int, out var index) ? _ints[index] : 0;

    public void SetFloat(string name, float value)
    {
        if (Parameter(name, AnimatorParameterType.Float, out var index)) _floats[index] = value;
    }

    public float GetFloat(string name) => Parameter(name, AnimatorParameterType.Float, out var index) ? _floats[index] : 0f;

    // Ids name parameters the same way on every animator: game code resolves a name once and sets by
    // id every frame, without hashing the name each time.
    private static readonly object IdLock = new();
    private static readonly Dictionary<string, int> IdsByName = new(StringComparer.Ordinal);
    private static readonly List<string> NamesById = new();

    /// <summary>The id of a parameter name, the same for every animator for the life of the process.</summary>
    public static int ParameterId(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (IdLock)
        {
            if (IdsByName.TryGetValue(name, out var id)) return id;
            id = NamesById.Count;
            NamesById.Add(name);
            IdsByName[name] = id;
            return id;
        }
    }

    public void SetTrigger(int id)
    {
        if (Parameter(id, AnimatorParameterType.Trigger, out var index)) _bools[index] = true;
    }

    public void SetBool(int id, bool value)
    {
        if (Parameter(id, AnimatorParameterType.Bool, out var index)) _bools[index] = value;
    }

    public void SetInteger(int id, int value)
    {
        if (Parameter(id, AnimatorParameterType.Int, out var index)) _ints[index] = value;
    }

    public void SetFloat(int id, float value)
    {
        if (Parameter(id, AnimatorParameterType.Float, out var index)) _floats[index] = value;
    }

    private bool Parameter(int id, AnimatorParameterType type, out int index)
    {
        EnsureBound();
        var byId = _indexById;
        if ((uint)id < (uint)byId.Length && byId[id] != 0)
        {
            index = byId[id] - 1;
            // missing on this binding: warned when first asked for
            if (index < 0) return false;
            if (_parameterTypes[index] == type) return true;
        }
        string name;
        lock (IdLock) name = (uint)id < (uint)NamesById.Count ? NamesById[id] : null;
        if (name == null)
        {
            index = -1;
            Warn("id:" + id, $"Animator on '{SceneObject?.Name}': {id} is no parameter id");
            return false;
        }
        // the first use on this binding, or the wrong type: the by-name path warns as it always does
        var found = Parameter(name, type, out index);
        if ((uint)id >= (uint)_indexById.Length) Array.Resize(ref _indexById, id + 1);
        _indexById[id] = _parameterIndex.TryGetValue(name, out var bound) ? bound + 1 : -1;
        return found;
    }

    public bool HasParameter(string name)
    {
        EnsureBound();
        return name != null && _parameterIndex.ContainsKey(name);
    }

    private bool Parameter(string name, AnimatorParameterType type, out int index)
    {
        EnsureBound();
        if (name == null || !_parameterIndex.TryGetValue(name, out index))
        {
            index = -1;
            Warn("missing:" + name, $"Animator on '{SceneObject?.Name}' has no parameter '{name}'");
            return false;
        }
        if (_parameterTypes[index] != type)
        {
            Warn("type:" + name, $"Animator on '{SceneObject?.Name}': the parameter '{name}' is a {_parameterTypes[index]}, not a {type}");
            return false;
        }
        return true;
    }

    // ------------------------------------------------------------------ layers and states

    public float GetLayerWeight(int layerIndex)
    {
        EnsureBound();
        return (uint)layerIndex < (uint)_layers.Length ? _layers[layerIndex].Weight : 0f;
    }

    public void SetLayerWeight(int layerIndex, float weight)
    {
        EnsureBound();
        if ((uint)layerIndex < (uint)_layers.Length) _layers[layerIndex].Weight = Math.Clamp(weight, 0f, 1f);
        else Warn("layer:" + layerIndex, $"Animator on '{SceneObject?.Name}' has no layer {layerIndex}");
    }

    public int GetLayerIndex(string layerName)
    {
        EnsureBound();
        for (int l = 0; l < _layers.Length; l++)
            if (_layers[l].Data.Name == layerName) return l;
        return -1;
    }

    /// <summary>True while the layer cross-fades between two states.</summary>
    public bool IsInTransition(int layerIndex)
    {
        EnsureBound();
        return (uint)layerIndex < (uint)_layers.Length && _layers[layerIndex].Next >= 0;
    }

    /// <summary>The state the layer plays (during a cross-fade, the one being left).</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        EnsureBound();
        if ((uint)layerIndex >= (uint)_layers.Length) return default;
        var layer = _layers[layerIndex];
        if (layer.Current < 0) return default;
        return InfoOf(layer.States[layer.Current], layer.CurrentTime);
    }

    /// <summary>The state a cross-fade goes to; empty when the layer is not in a transition.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex)
    {
        EnsureBound();
        if ((uint)layerIndex >= (uint)_layers.Length) return default;
        var layer = _layers[layerIndex];
        return layer.Next < 0 ? default : InfoOf(layer.States[layer.Next], layer.NextTime);
    }

    /// <summary>Switches the layer to a state at once (normalized start time), as an instant transition.</summary>
    public void Play(string stateName, int layerIndex = 0, float normalizedTime = 0f)
        => CrossFade(stateName, 0f, layerIndex, normalizedTime);

    /// <summary>Cross-fades the layer to a state over the given seconds, as a transition would.</summary>
    public void CrossFade(string stateName, float duration, int layerIndex = 0, float normalizedTime = 0f)
    {
        EnsureBound();
        if ((uint)layerIndex >= (uint)_layers.Length)
        {
            Warn("layer:" + layerIndex, $"Animator on '{SceneObject?.Name}' has no layer {layerIndex}");
            return;
        }
        var layer = _layers[layerIndex];
        if (stateName == null || !layer.ByName.TryGetValue(stateName, out var state))
        {
            Warn("state:" + stateName, $"Animator on '{SceneObject?.Name}' has no state '{stateName}' in layer {layerIndex}");
            return;
        }
        StartTransition(layer, state, duration, normalizedTime);
    }

    private static AnimatorStateInfo InfoOf(StateRuntime state, float time)
    {
        float length = state.Length;
        float normalized = length > 0f ? time / length : 0f;
        return new AnimatorStateInfo(state.Data, normalized, length, state.Data.Speed);
    }

    private void Warn(string key, string text)
    {
        if (_warned.Add(key ?? string.Empty)) Log.Warning(text);
    }

    // ------------------------------------------------------------------ run-time pieces

    private sealed class StateRuntime
    {
        public AnimatorState Data;
        public int Index;
        public float Length;
        public int[] ChannelSlots;
        public EventReceivers[] Events;
        public StateMachineBehaviour[] Behaviours;
        public TransitionRuntime[] Transitions;
    }

    private sealed class TransitionRuntime
    {
        public AnimatorTransition Data;
        public int Destination;
        public ConditionRuntime[] Conditions;
    }

    private readonly struct ConditionRuntime
    {
        public readonly int Parameter;
        public readonly AnimatorConditionMode Mode;
        public readonly float Threshold;

        public ConditionRuntime(int parameter, AnimatorConditionMode mode, float threshold)
        {
            Parameter = parameter;
            Mode = mode;
            Threshold = threshold;
        }
    }

    /// <summary>The methods one clip event calls, found on its first firing and kept.</summary>
    private sealed class EventReceivers
    {
        public Action[] Calls;
    }

    private sealed class LayerRuntime
    {
        public AnimatorLayer Data;
        public int Index;
        public float Weight;
        public StateRuntime[] States;
        public TransitionRuntime[] AnyState;
        public Dictionary<string, int> ByName;
        public int DefaultState;
        public bool Entered;
        public bool[] Masked;

        public int Current = -1;
        public float CurrentTime;
        public int Next = -1;
        public float NextTime;
        public float Elapsed, Duration;

        // a cross-fade cut short by another starts from the pose the layer last showed
        public bool SourceFrozen;
        public Vector4[] Frozen, Out;
        public bool[] FrozenTouched, OutTouched;

        public void AllocatePose(int slots)
        {
            Frozen = new Vector4[slots];
            Out = new Vector4[slots];
            FrozenTouched = new bool[slots];
            OutTouched = new bool[slots];
        }
    }
}

internal enum PoseSlotKind { Position, Rotation, Scale }
