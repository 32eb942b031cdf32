/*
 * Advances each layer's state machine by a time step and turns the result into bone transforms.
 * Update runs StepLayer on the layers in order, which moves state clocks, fires clip events, calls
 * behaviours and starts transitions; only then are used triggers cleared and WritePose called.
 * WritePose evaluates each layer into its Out buffer, mixes it over the rest pose and the layers
 * below in _final, and writes the touched slots to the bones. Buffers are indexed by pose slot and
 * go with touched flags, and a value counts only where its flag is set. The last two poses are
 * kept so that BeginPreviousPose and EndPreviousPose can show the older one for a while, and
 * SampleClip poses the bones directly without the state machine.
 */
using System.Numerics;

namespace Salvage.Platform;

// Stepping the state machines, firing clip events and writing the blended pose.
public sealed partial class Animator
{
    /// <summary>
    /// Steps every layer by the given seconds (times <see cref="Speed"/>): enters default states on the
    /// first step, advances state times, fires clip events passed, takes transitions whose conditions
    /// hold, then writes the blended pose onto the bones. Works on a disabled animator too.
    /// </summary>
    public void Update(float deltaTime)
    {
        // Binding comes before the layer check because it is what fills _layers.
        EnsureBound();
        if (_layers.Length == 0 || SceneObject == null || IsDestroyed) return;
        float step = deltaTime * _speed;
        for (int l = 0; l < _layers.Length; l++) StepLayer(_layers[l], step);
        ClearUsedTriggers();
        // Event receivers and behaviours run inside StepLayer and may have destroyed this
        // animator.
        if (IsDestroyed) return;
        // Gets the time without the speed factor, because BeginPreviousPose reports the seconds in
        // which the bones really moved.
        WritePose(deltaTime);
    }

    /// <summary>The time a step of the animation system uses for this animator.</summary>
    internal float FrameDelta => _updateMode == AnimatorUpdateMode.UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;

    private void StepLayer(LayerRuntime layer, float dt)
    {
        if (!layer.Entered)
        {
            // Set even when the layer has no states (DefaultState is -1); such a layer keeps
            // Current at -1 and returns early in each step.
            layer.Entered = true;
            if (layer.DefaultState < 0) return;
            layer.Current = layer.DefaultState;
            layer.CurrentTime = 0f;
            // Entry happens at time 0 and the step then goes on, so the same step advances the
            // state by dt and fires events from time 0.
            Enter(layer, layer.States[layer.Current], 0f);
        }
        if (layer.Current < 0) return;

        var current = layer.States[layer.Current];
        float previous = layer.CurrentTime;
        layer.CurrentTime += dt * current.Data.Speed;
        // A frozen source is a stored pose, so its state's events stay silent although its clock
        // still runs.
        if (!layer.SourceFrozen) FireEvents(current, previous, layer.CurrentTime);

        if (layer.Next >= 0)
        {
            var next = layer.States[layer.Next];
            float nextPrevious = layer.NextTime;
            layer.NextTime += dt * next.Data.Speed;
            FireEvents(next, nextPrevious, layer.NextTime);
            layer.Elapsed += dt;
            if (layer.Elapsed >= layer.Duration)
            {
                FinishTransition(layer);
                previous = nextPrevious; // exit times of the state now playing count from its own time
            }
        }

        // Runs before transitions are looked at, so a state entered just below gets its first
        // OnStateUpdate in the next step.
        CallUpdate(layer);

        // Any-state transitions are tried first, even during a cross-fade. The playing state's own
        // transitions are tried only if none was taken and no fade is running. The two zeros are
        // unused, since exit times are tested only for the state's own transitions.
        if (!TakeTransition(layer, layer.AnyState, false, 0f, 0f) && layer.Next < 0)
        {
            var playing = layer.States[layer.Current];
            TakeTransition(layer, playing.Transitions, true, Normalized(playing, previous), Normalized(playing, layer.CurrentTime));
        }
    }

    /// <summary>
    /// A state without length counts as finished, so an exit time of up to 1 is reached at once.
    /// </summary>
    private static float Normalized(StateRuntime state, float time) => state.Length > 0f ? time / state.Length : 1f;

    /// <summary>
    /// The target keeps the clock it ran during the fade. No behaviour is called here, since
    /// StartTransition already made the exit and enter calls when the fade began.
    /// </summary>
    private static void FinishTransition(LayerRuntime layer)
    {
        layer.Current = layer.Next;
        layer.CurrentTime = layer.NextTime;
        layer.Next = -1;
        layer.Elapsed = layer.Duration = 0f;
        layer.SourceFrozen = false;
    }

    /// <summary>Takes the first transition of the list that may go now; any-state ones also cut a running cross-fade.</summary>
    private bool TakeTransition(LayerRuntime layer, TransitionRuntime[] transitions, bool fromState, float previousNormalized, float normalized)
    {
        // List order is priority: the first transition that passes is taken and the rest are not
        // looked at.
        for (int t = 0; t < transitions.Length; t++)
        {
            var transition = transitions[t];
            var data = transition.Data;
            if (!fromState && !data.CanTransitionToSelf)
            {
                // During a fade the target counts as the playing state, so a condition that stays
                // true does not restart the fade into it in every step.
                int playing = layer.Next >= 0 ? layer.Next : layer.Current;
                if (playing == transition.Destination) continue;
            }
            if (fromState && data.HasExitTime && !ExitTimeReached(data.ExitTime, previousNormalized, normalized, layer.States[layer.Current].Data.Loop)) continue;
            if (!fromState && transition.Conditions.Length == 0) continue; // an any-state transition without conditions would fire every step
            if (!ConditionsHold(transition.Conditions)) continue;
            ConsumeTriggers(transition.Conditions);
            StartTransition(layer, transition.Destination, data.Duration, data.Offset);
            return true;
        }
        return false;
    }

    private static bool ExitTimeReached(float exitTime, float previous, float now, bool loop)
    {
        // Here the test stays true once passed, so the conditions may come true later. A looping
        // state with exit time 2 waits for two full loops.
        if (!loop || exitTime >= 1f) return now >= exitTime;
        // below 1 the exit time comes round on every loop
        return MathF.Floor(now - exitTime) > MathF.Floor(previous - exitTime);
    }

    private bool ConditionsHold(ConditionRuntime[] conditions)
    {
        // An empty list holds, so a state's own transition can go on its exit time alone.
        for (int c = 0; c < conditions.Length; c++)
        {
            var condition = conditions[c];
            int p = condition.Parameter;
            var type = _parameterTypes[p];
            // Bools and triggers read as 1 or 0, so the comparing modes work on them too.
            float value = type switch
            {
                AnimatorParameterType.Float => _floats[p],
                AnimatorParameterType.Int => _ints[p],
                _ => _bools[p] ? 1f : 0f,
            };
            // IfNot holds only for a Bool; an unset trigger does not satisfy it. For an Int,
            // Equals and NotEqual cut the threshold to a whole number, so 2.9 matches the value 2,
            // while Greater and Less compare with the full 2.9.
            bool holds = condition.Mode switch
            {
                AnimatorConditionMode.If => _bools[p],
                AnimatorConditionMode.IfNot => type == AnimatorParameterType.Bool && !_bools[p],
                AnimatorConditionMode.Greater => value > condition.Threshold,
                AnimatorConditionMode.Less => value < condition.Threshold,
                AnimatorConditionMode.Equals => type == AnimatorParameterType.Int ? _ints[p] == (int)condition.Threshold : value == condition.Threshold,
                AnimatorConditionMode.NotEqual => type == AnimatorParameterType.Int ? _ints[p] != (int)condition.Threshold : value != condition.Threshold,
                _ => false,
            };
            if (!holds) return false;
        }
        return true;
    }

    private void ConsumeTriggers(ConditionRuntime[] conditions)
    {
        // Only marks the triggers. Clearing _bools here would hide them from the layers that step
        // later.
        for (int c = 0; c < conditions.Length; c++)
        {
            int p = conditions[c].Parameter;
            if (_parameterTypes[p] != AnimatorParameterType.Trigger) continue;
            _usedTriggers[p] = true;
            _anyTriggerUsed = true;
        }
    }

    /// <summary>A trigger taken in one layer stays set for the layers after it in the same step, then goes.</summary>
    private void ClearUsedTriggers()
    {
        if (!_anyTriggerUsed) return;
        _anyTriggerUsed = false;
        for (int p = 0; p < _usedTriggers.Length; p++)
        {
            if (!_usedTriggers[p]) continue;
            _usedTriggers[p] = false;
            // This also drops a trigger that a callback set again during the same step, once a
            // transition has used it.
            _bools[p] = false;
        }
    }

    /// <summary>
    /// Shared by transitions and by CrossFade, which may call it before the first step or in the
    /// middle of a fade. The offset is a fraction of the target's length: 0.5 of a 2 second clip
    /// starts at 1 second.
    /// </summary>
    private void StartTransition(LayerRuntime layer, int destination, float duration, float normalizedOffset)
    {
        var target = layer.States[destination];
        float startTime = normalizedOffset * target.Length;

        if (!layer.Entered)
        {
            // played before the first step: the default state is never entered
            layer.Entered = true;
            layer.Current = destination;
            layer.CurrentTime = startTime;
            Enter(layer, target, startTime);
            return;
        }

        // During a fade the state being left is the fade's target, because the source already got
        // its OnStateExit when that fade started.
        int leaving = layer.Next >= 0 ? layer.Next : layer.Current;
        float leavingTime = layer.Next >= 0 ? layer.NextTime : layer.CurrentTime;
        if (duration <= 0f || leaving < 0)
        {
            layer.Current = destination;
            layer.CurrentTime = startTime;
            layer.Next = -1;
            layer.Elapsed = layer.Duration = 0f;
            layer.SourceFrozen = false;
        }
        else
        {
            if (layer.Next >= 0)
            {
                // cut short: blend on from what the layer showed last
                Array.Copy(layer.Out, layer.Frozen, layer.Out.Length);
                // Out holds the pose of the last evaluation. It is copied, not shared, because
                // EvaluateLayer reads Frozen while it overwrites Out.
                Array.Copy(layer.OutTouched, layer.FrozenTouched, layer.OutTouched.Length);
                layer.SourceFrozen = true;
                layer.Current = layer.Next;
                layer.CurrentTime = layer.NextTime;
            }
            layer.Next = destination;
            layer.NextTime = startTime;
            layer.Elapsed = 0f;
            layer.Duration = duration;
        }
        // The callbacks come last, when the layer's fields are consistent, so a behaviour that
        // queries the animator or starts another fade sees the new state.
        if (leaving >= 0) Exit(layer, layer.States[leaving], leavingTime);
        Enter(layer, target, startTime);
    }

    private void Enter(LayerRuntime layer, StateRuntime state, float time)
    {
        var behaviours = state.Behaviours;
        if (behaviours.Length == 0) return;
        var info = InfoOf(state, time);
        // Each behaviour has its own try, so one that throws is logged and the others are still
        // called. Empty template entries stay null in the array and are skipped.
        for (int b = 0; b < behaviours.Length; b++)
        {
            try { behaviours[b]?.OnStateEnter(this, info, layer.Index); }
            catch (Exception error) { Log.Exception(error); }
        }
    }

    private void Exit(LayerRuntime layer, StateRuntime state, float time)
    {
        var behaviours = state.Behaviours;
        if (behaviours.Length == 0) return;
        var info = InfoOf(state, time);
        for (int b = 0; b < behaviours.Length; b++)
        {
            try { behaviours[b]?.OnStateExit(this, info, layer.Index); }
            catch (Exception error) { Log.Exception(error); }
        }
    }

    private void CallUpdate(LayerRuntime layer)
    {
        // In an ordinary fade the source goes on getting OnStateUpdate after its OnStateExit,
        // which is called when the fade starts. A frozen source gets none.
        if (!layer.SourceFrozen && layer.Current >= 0) CallUpdate(layer, layer.States[layer.Current], layer.CurrentTime);
        if (layer.Next >= 0) CallUpdate(layer, layer.States[layer.Next], layer.NextTime);
    }

    private void CallUpdate(LayerRuntime layer, StateRuntime state, float time)
    {
        var behaviours = state.Behaviours;
        if (behaviours.Length == 0) return;
        var info = InfoOf(state, time);
        for (int b = 0; b < behaviours.Length; b++)
        {
            try { behaviours[b]?.OnStateUpdate(this, info, layer.Index); }
            catch (Exception error) { Log.Exception(error); }
        }
    }

    // ------------------------------------------------------------------ clip events

    /// <summary>
    /// Fires the events the state's time passed in [previous, now): an event at time 0 fires on entry,
    /// one at the end of a clip that does not loop fires once the end is passed. A step spanning several
    /// loops fires each event once per loop boundary crossed, at most twice.
    /// </summary>
    private void FireEvents(StateRuntime state, float previous, float now)
    {
        // A paused or backward step fires nothing.
        if (state.Events.Length == 0 || now <= previous) return;
        float length = state.Length;
        if (!state.Data.Loop || length <= 0f)
        {
            FireRange(state, previous, now);
            return;
        }
        // With length 2, a step from 1.5 to 2.5 goes from pass 0 to pass 1, with from = 1.5 and to
        // = 0.5, and fires [1.5, 2) and then [0, 0.5).
        float passBefore = MathF.Floor(previous / length), passNow = MathF.Floor(now / length);
        float from = previous - passBefore * length, to = now - passNow * length;
        if (passBefore == passNow)
        {
            FireRange(state, from, to);
            return;
        }
        FireRange(state, from, length);
        // One full pass stands for all the whole loops in between: with length 1, a step from 0.5
        // to 5.5 runs this line once, not four times.
        if (passNow - passBefore > 1f) FireRange(state, 0f, length);
        FireRange(state, 0f, to);
    }

    private void FireRange(StateRuntime state, float from, float to)
    {
        var events = state.Data.Clip.Events;
        // Goes in list order, not time order. A receiver may destroy the animator, so that is
        // checked before each event.
        for (int e = 0; e < events.Count && !IsDestroyed; e++)
        {
            float time = events[e].Time;
            if (time < from || time >= to) continue;
            // Receivers are looked up on the first firing and kept until the next bind, so a
            // component added later is not called before then.
            var receivers = state.Events[e] ??= ResolveReceivers(state.Data.Clip, events[e]);
            var calls = receivers.Calls;
            for (int c = 0; c < calls.Length; c++)
            {
                try { calls[c](); }
                catch (Exception error) { Log.Exception(error); }
            }
            var listeners = OnAnimationEvent;
            if (listeners == null) continue;
            // One try covers all the listeners, so one that throws keeps those after it from
            // hearing this event.
            try { listeners(this, events[e]); }
            catch (Exception error) { Log.Exception(error); }
        }
    }

    private EventReceivers ResolveReceivers(AnimationClip clip, AnimationEvent animationEvent)
    {
        var calls = new List<Action>();
        var components = SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component is Transform || component.IsDestroyed) continue;
            var call = EventMethods.Bind(component, animationEvent);
            if (call != null) calls.Add(call);
        }
        // A listener on OnAnimationEvent counts as a receiver, so the warning is only for events
        // that nobody hears.
        if (calls.Count == 0 && OnAnimationEvent == null)
            Warn("event:" + clip.Name + ":" + animationEvent.FunctionName,
                $"Animation event '{animationEvent.FunctionName}' of clip '{clip.Name}' on '{SceneObject.Name}' has no receiver");
        return new EventReceivers { Calls = calls.ToArray() };
    }

    // ------------------------------------------------------------------ pose

    private void WritePose(float deltaTime)
    {
        int slots = _slotTransforms.Count;
        if (slots == 0) return;
        // Must come before the swap: EndPreviousPose picks the bones to restore by
        // _previousTouched, which the swap replaces.
        if (_showingPrevious) EndPreviousPose();
        (_previous, _final) = (_final, _previous);
        (_previousTouched, _finalTouched) = (_finalTouched, _previousTouched);
        _lastStepSeconds = deltaTime;
        // Stops at 2, which is all BeginPreviousPose asks for: one pose to show and one after it.
        if (_posesInARow < 2) _posesInARow++;
        // Starting from the rest pose keeps a layer with a weight below 1 from blending with its
        // own result of the last step, which would creep towards full weight.
        Array.Copy(_rest, _final, slots);
        Array.Clear(_finalTouched, 0, slots);
        for (int l = 0; l < _layers.Length; l++)
        {
            var layer = _layers[l];
            if (layer.Current < 0) continue;
            // Evaluated before the weight check, so Out is current even at weight 0 and a fade cut
            // short has the right pose to freeze.
            EvaluateLayer(layer);
            float weight = layer.Weight;
            if (weight <= 0f) continue;
            var masked = layer.Masked;
            for (int s = 0; s < slots; s++)
            {
                if (!layer.OutTouched[s] || masked != null && !masked[s]) continue;
                // At weight 0.25, a position of 2 from below and 6 from this layer gives 3. Full
                // weight replaces what is below.
                _final[s] = weight >= 1f ? layer.Out[s] : Blend(_slotKinds[s], _final[s], layer.Out[s], weight);
                _finalTouched[s] = true;
            }
        }
        // Bones are written once, after all layers are mixed. Slots no layer touched are left
        // alone, so other code can move those bones.
        for (int s = 0; s < slots; s++)
            if (_finalTouched[s]) Write(_slotTransforms[s], _slotKinds[s], _final[s]);
    }

    /// <summary>The layer's own pose (what it would show at weight 1) into its Out buffers.</summary>
    private void EvaluateLayer(LayerRuntime layer)
    {
        int slots = _slotTransforms.Count;
        var output = layer.Out;
        var touched = layer.OutTouched;
        if (layer.Next < 0)
        {
            Array.Clear(touched, 0, slots);
            SampleState(layer.States[layer.Current], layer.CurrentTime, output, touched);
            return;
        }

        Vector4[] source;
        bool[] sourceTouched;
        if (layer.SourceFrozen)
        {
            source = layer.Frozen;
            sourceTouched = layer.FrozenTouched;
        }
        else
        {
            // SampleState only sets flags and never clears them, so old ones would let stale
            // samples into the blend.
            Array.Clear(_touchedA, 0, slots);
            SampleState(layer.States[layer.Current], layer.CurrentTime, _sampleA, _touchedA);
            source = _sampleA;
            sourceTouched = _touchedA;
        }
        Array.Clear(_touchedB, 0, slots);
        SampleState(layer.States[layer.Next], layer.NextTime, _sampleB, _touchedB);

        float t = layer.Duration > 0f ? Math.Clamp(layer.Elapsed / layer.Duration, 0f, 1f) : 1f;
        for (int s = 0; s < slots; s++)
        {
            bool a = sourceTouched[s], b = _touchedB[s];
            touched[s] = a || b;
            if (!a && !b) continue;
            // a channel only one side animates blends with what the layers below give
            var from = a ? source[s] : _final[s];
            // WritePose evaluates a layer just before mixing it in, so _final holds the rest pose
            // and the lower layers here. With 4 in the source, no channel in the target, 0 below
            // and t = 0.25, the slot gets 3.
            var to = b ? _sampleB[s] : _final[s];
            output[s] = Blend(_slotKinds[s], from, to, t);
        }
    }

    private static void SampleState(StateRuntime state, float time, Vector4[] pose, bool[] touched)
    {
        var clip = state.Data.Clip;
        // A state without a clip touches no slot, so the layers below show through.
        if (clip == null) return;
        float clipTime = ClipTime(time, state.Length, state.Data.Loop);
        var channels = clip.Channels;
        var slots = state.ChannelSlots;
        // Slots were made at binding, while the clip's channel list can change afterwards, so both
        // counts limit the loop.
        for (int c = 0; c < slots.Length && c < channels.Count; c++)
        {
            int slot = slots[c];
            // Binding gives -1 to a channel whose bone was not found.
            if (slot < 0) continue;
            pose[slot] = channels[c].Sample(clipTime);
            touched[slot] = true;
        }
    }

    private static float ClipTime(float time, float length, bool loop)
    {
        if (length <= 0f) return 0f;
        if (!loop) return Math.Clamp(time, 0f, length);
        // The remainder takes the sign of the time: with length 2, 5 gives 1, and -0.5 stays -0.5
        // and is moved to 1.5.
        float wrapped = time % length;
        return wrapped < 0f ? wrapped + length : wrapped;
    }

    private static Vector4 Blend(PoseSlotKind kind, Vector4 from, Vector4 to, float t)
    {
        // Rotations need Slerp to stay unit quaternions; positions and scales blend per component.
        if (kind != PoseSlotKind.Rotation) return Vector4.Lerp(from, to, t);
        return AnimationChannel.ToVector(Quaternion.Slerp(AnimationChannel.ToQuaternion(from), AnimationChannel.ToQuaternion(to), t));
    }

    private static Vector4 Read(Transform bone, PoseSlotKind kind) => kind switch
    {
        PoseSlotKind.Position => new Vector4(bone.LocalPosition, 0f),
        PoseSlotKind.Scale => new Vector4(bone.LocalScale, 0f),
        _ => AnimationChannel.ToVector(bone.LocalRotation),
    };

    private static void Write(Transform bone, PoseSlotKind kind, Vector4 value)
    {
        // Slots keep their transforms until the next bind, so a bone may have been destroyed
        // since.
        if (bone.IsDestroyed) return;
        switch (kind)
        {
            case PoseSlotKind.Position: bone.LocalPosition = new Vector3(value.X, value.Y, value.Z); break;
            case PoseSlotKind.Scale: bone.LocalScale = new Vector3(value.X, value.Y, value.Z); break;
            default: bone.LocalRotation = AnimationChannel.ToQuaternion(value); break;
        }
    }

    /// <summary>
    /// Puts the bones back in the pose written by the step before the last one, until
    /// <see cref="EndPreviousPose"/> gives them back what they had: how far they moved in between, over
    /// <paramref name="seconds"/>, is the speed the animation gives them (a body going limp keeps it).
    /// False, with nothing moved, until two steps in a row (since the animator was bound or enabled) have
    /// written a pose over some time.
    /// </summary>
    public bool BeginPreviousPose(out float seconds)
    {
        seconds = _lastStepSeconds;
        if (_showingPrevious || _posesInARow < 2 || seconds <= 0f || SceneObject == null) return false;
        _showingPrevious = true;
        for (int s = 0; s < _slotTransforms.Count; s++)
        {
            if (!_previousTouched[s]) continue;
            // Saves what the bone has now rather than _final, because other code may have moved it
            // after the step.
            _shown[s] = Read(_slotTransforms[s], _slotKinds[s]);
            Write(_slotTransforms[s], _slotKinds[s], _previous[s]);
        }
        return true;
    }

    /// <summary>Gives the bones back the pose <see cref="BeginPreviousPose"/> found them in.</summary>
    public void EndPreviousPose()
    {
        // Makes the call harmless without a matching BeginPreviousPose, as in a second call.
        if (!_showingPrevious) return;
        _showingPrevious = false;
        for (int s = 0; s < _slotTransforms.Count; s++)
            if (_previousTouched[s]) Write(_slotTransforms[s], _slotKinds[s], _shown[s]);
    }

    /// <summary>
    /// Puts the bones where one clip says at a time (clamped to the clip), whatever the state machine
    /// plays: the pose a ragdoll starts from or returns to. Channels whose bone is missing are skipped.
    /// </summary>
    public void SampleClip(AnimationClip clip, float time)
    {
        if (clip == null || SceneObject == null) return;
        // Bones are looked up once per clip, and missing ones are stored as null. Rebind empties
        // this cache.
        if (!_sampleBindings.TryGetValue(clip, out var bones))
        {
            bones = new Transform[clip.Channels.Count];
            for (int c = 0; c < bones.Length; c++)
            {
                bones[c] = FindBone(clip.Channels[c].Path);
                if (bones[c] == null)
                    Warn("bone:" + clip.Channels[c].Path, $"Animator on '{SceneObject.Name}': clip '{clip.Name}' animates '{clip.Channels[c].Path}', which is not under the object; the channel is skipped");
            }
            _sampleBindings[clip] = bones;
        }
        float clipTime = Math.Clamp(time, 0f, clip.Length);
        for (int c = 0; c < bones.Length && c < clip.Channels.Count; c++)
        {
            var bone = bones[c];
            if (bone == null) continue;
            var channel = clip.Channels[c];
            // Writes straight to the bone and leaves the pose buffers alone, so the next step
            // overwrites it wherever a layer animates the same slot.
            Write(bone, channel.SlotKind, channel.Sample(clipTime));
        }
    }
}
