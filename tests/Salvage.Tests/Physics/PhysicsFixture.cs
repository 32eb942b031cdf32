/*
 * Gives physics tests a headless engine of their own and short ways to fill it with boxes, balls,
 * a floor and a callback recorder. Derived tests build objects, advance time with StepFixed and
 * then read transforms, queries or the recorder.
 */
using System.Numerics;
using Salvage.Platform;

namespace Salvage.Tests.Physics;

/// <summary>A headless engine and builders for the small scenes the physics tests use.</summary>
public abstract class PhysicsFixture : IDisposable
{
    protected readonly HeadlessHost Host = new(new EngineOptions { LogToFile = false, DataPath = Path.GetTempPath() });

    /// <summary>
    /// An override has to call this one, or the host is never disposed.
    /// </summary>
    public virtual void Dispose() => Host.Dispose();

    /// <summary>Steps whole fixed steps (20 ms frames, one fixed step each).</summary>
    protected void StepFixed(int steps) => Host.Step(steps, TimeSpan.FromMilliseconds(20));

    /// <summary>
    /// Builds the object inactive and activates it last, so layer, size and trigger flag are
    /// settled when the collider enters the world.
    /// </summary>
    protected static SceneObject Box(string name, Vector3 position, Vector3 size, int layer = Layers.Default, bool trigger = false)
    {
        var obj = new SceneObject(name, null, active: false) { Layer = layer };
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        obj.SetActive(true);
        return obj;
    }

    /// <summary>
    /// Centred half a unit down and 1 thick, so its top is at y = 0 and a default ball rests on it
    /// at y = 0.5.
    /// </summary>
    protected static SceneObject Floor(int layer = Layers.Ground) => Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), layer);

    /// <summary>
    /// Activation comes last here too, so the body starts with its shape, mass and kinematic flag
    /// set.
    /// </summary>
    protected static Rigidbody Ball(string name, Vector3 position, float radius = 0.5f, int layer = Layers.Default, bool kinematic = false, float mass = 1f)
    {
        var obj = new SceneObject(name, null, active: false) { Layer = layer };
        obj.Transform.Position = position;
        obj.AddComponent<SphereCollider>().Radius = radius;
        var body = obj.AddComponent<Rigidbody>();
        body.Mass = mass;
        body.IsKinematic = kinematic;
        obj.SetActive(true);
        return body;
    }

    /// <summary>Writes down every physics callback its object receives.</summary>
    protected sealed class Recorder : Component, ITriggerEnterHandler, ITriggerExitHandler, ICollisionEnterHandler, ICollisionExitHandler
    {
        /// <summary>
        /// Entries are a verb and the other collider's name in order of arrival, such as "enter
        /// wall"; tests compare these strings, so the wording matters.
        /// </summary>
        public readonly List<string> Calls = new();
        public readonly List<Collision> Collisions = new();

        public void OnTriggerEnter(Collider other) => Calls.Add("enter " + other.Name);
        public void OnTriggerExit(Collider other) => Calls.Add("exit " + other.Name);

        public void OnCollisionEnter(Collision collision)
        {
            Calls.Add("hit " + collision.Collider.Name);
            // Added on entering contacts alone, so the entries pair up with the "hit" lines and
            // not with "leave".
            Collisions.Add(collision);
        }

        public void OnCollisionExit(Collision collision) => Calls.Add("leave " + collision.Collider.Name);
    }
}
