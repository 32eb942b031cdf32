/*
 * Supports handler tests with a plain attributable component, reflection access to authored
 * fields, and two handlers that record what they are told. Tests build an inactive holder, let
 * Authored.AddHandler fill and attach a handler, then activate the holder and read the recorded
 * list.
 */
using System.Reflection;
using Implementations.Fundamentals;
using Salvage.Platform;

namespace Salvage.Tests.Attributes;

public sealed class HandledUnit : AttributableComponent
{
}

/// <summary>Sets authored fields by name, the way the content loader fills a component before it wakes.</summary>
internal static class Authored
{
    public static T Set<T>(T target, string field, object value)
    {
        // GetField does not return private fields of base classes, so the loop climbs from the
        // runtime type and looks at the declared fields of one class at a time. The most derived
        // match wins.
        for (var type = target.GetType(); type != null; type = type.BaseType)
        {
            var info = type.GetField(field, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (info == null) continue;
            info.SetValue(target, value);
            return target;
        }
        // A renamed field ends here and fails the test, where a silent miss would leave the
        // handler half filled.
        throw new ArgumentException($"{target.GetType().Name} has no field {field}");
    }

    public static object Get(object target, string field)
    {
        for (var type = target.GetType(); type != null; type = type.BaseType)
        {
            var info = type.GetField(field, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (info != null) return info.GetValue(target);
        }
        throw new ArgumentException($"{target.GetType().Name} has no field {field}");
    }

    /// <summary>Adds a handler to an inactive object, fills its fields, and leaves activation to the caller.</summary>
    public static T AddHandler<T>(SceneObject holder, IAttributable attributable, params (string Field, object Value)[] fields)
        where T : Component, new()
    {
        // The fields are set before Attach, so the handler already has its attributable and
        // settings by the time it can wake.
        var handler = new T();
        Set(handler, "_attributable", attributable);
        foreach (var (field, value) in fields)
            Set(handler, field, value);
        holder.Attach(handler);
        return handler;
    }
}

/// <summary>A gameplay handler that reacts to one effect and writes down what it heard.</summary>
public sealed class ShineHandler : AttributeSetHandler
{
    public readonly List<string> Heard = new();
    public string Label = "shine";
    public Action<IAttributable> OnAddedDo;

    protected override void OnAttributeAddedHandler(ITag tag, IAttribute attribute)
    {
        if (!Matches<EffectsTag, GlowEffectAttribute>(tag, attribute, out _))
            return;
        // The entry is written before the callback runs, so anything the callback triggers is
        // recorded after it.
        Heard.Add(Label + " +");
        OnAddedDo?.Invoke(_attributable);
    }

    protected override void OnAttributeRemovedHandler(ITag tag, IAttribute attribute)
    {
        if (Matches<EffectsTag, GlowEffectAttribute>(tag, attribute, out _))
            Heard.Add(Label + " -");
    }
}

public sealed class RecordingIntHandler : IntAttributeHandler
{
    public readonly List<int> Values = new();

    protected override void OnValueChangedHandler(int value) => Values.Add(value);
}
