using System.Numerics;
using Salvage.Platform;

namespace Implementations.Ragdoll;

/// <summary>
/// Builds a humanoid body in code: a root object (the unit, its origin between the feet, facing +Z)
/// holding a hierarchy of eleven bones made of primitive parts. Every bone has a rigid body (kinematic
/// while animated), a collider and, below the hips, a joint to its parent bone, all on the "Ragdoll"
/// layer; a <see cref="RagdollController"/> on the root knows them. The root is returned inactive so
/// the caller can add its animation and authored values before it wakes.
/// </summary>
public sealed class HumanoidBody
{
    /// <summary>Bone order of the ragdoll: parents before children (the rest pose is restored in this order).</summary>
    public static readonly string[] BoneNames =
    {
        "Hips", "Spine", "Chest", "Head",
        "UpperArm.L", "LowerArm.L", "UpperArm.R", "LowerArm.R",
        "UpperLeg.L", "LowerLeg.L", "UpperLeg.R", "LowerLeg.R",
    };

    public const float HipsHeight = 0.95f;

    // bone lengths, metres
    private const float UpperArmLength = 0.3f, LowerArmLength = 0.34f;
    private const float UpperLegLength = 0.43f, LowerLegLength = 0.44f;

    private const int Skin = 0, Shirt = 1, Trousers = 2, Boots = 3, Dark = 4;

    public SceneObject Root { get; private set; }

    public RagdollController Ragdoll { get; private set; }

    public Transform Hips, Spine, Chest, Head;
    public Transform UpperArmL, LowerArmL, UpperArmR, LowerArmR;
    public Transform UpperLegL, LowerLegL, UpperLegR, LowerLegR;

    /// <summary>The bone transforms in <see cref="BoneNames"/> order.</summary>
    public Transform[] Bones { get; private set; }

    /// <summary>The bones' rigid bodies in <see cref="BoneNames"/> order.</summary>
    public Rigidbody[] Bodies { get; private set; }

    private Material[] _materials;
    private RagdollPreset _preset;

    /// <summary>Masses (about 72 kg in all), drag and joint limits of the humanoid, in bone order.</summary>
    public static RagdollPreset DefaultPreset()
    {
        // spine and neck: twist about the bone (Y), first swing bends forward and back (about X)
        var x = Vector3.UnitX;
        var y = Vector3.UnitY;
        return new RagdollPreset
        {
            jointParams = new[]
            {
                new JointParams(12f, 0.2f, y, x, 0f, 0f, 0f, 0f), // hips: no joint
                new JointParams(10f, 0.2f, y, x, -15f, 15f, 25f, 15f),
                new JointParams(12f, 0.2f, y, x, -15f, 15f, 20f, 15f),
                new JointParams(5f, 0.2f, y, x, -40f, 40f, 35f, 25f),
                new JointParams(2.5f, 0.2f, y, x, -40f, 40f, 80f, 70f),
                new JointParams(1.8f, 0.2f, x, y, -130f, 0f, 0f, 0f), // elbow: hinge about X, bends forward (negative)
                new JointParams(2.5f, 0.2f, y, x, -40f, 40f, 80f, 70f),
                new JointParams(1.8f, 0.2f, x, y, -130f, 0f, 0f, 0f),
                new JointParams(8f, 0.2f, y, x, -20f, 20f, 60f, 30f),
                new JointParams(4.5f, 0.2f, x, y, 0f, 130f, 0f, 0f), // knee: hinge about X, bends back (positive)
                new JointParams(8f, 0.2f, y, x, -20f, 20f, 60f, 30f),
                new JointParams(4.5f, 0.2f, x, y, 0f, 130f, 0f, 0f),
            },
        };
    }

    /// <summary>Shirt, trousers and skin colours of one body; every body gets its own materials.</summary>
    public static Material[] Colours(string skin = "#E8B890", string shirt = "#3A7BD5", string trousers = "#3B3B4F")
        => new[]
        {
            new Material(Color.Parse(skin), "Skin"),
            new Material(Color.Parse(shirt), "Shirt"),
            new Material(Color.Parse(trousers), "Trousers"),
            new Material(Color.Parse("#5A3A22"), "Boots"),
            new Material(Color.Parse("#20242C"), "Dark"),
        };

    /// <summary>
    /// The bones of a body built elsewhere (the "bodies/Humanoid" template): its ragdoll's bones and bodies,
    /// which are listed in <see cref="BoneNames"/> order. Null when the root has no ragdoll with those bones.
    /// </summary>
    public static HumanoidBody Of(SceneObject root)
    {
        var ragdoll = root.Exists() ? root.GetComponent<RagdollController>() : null;
        if (ragdoll == null || ragdoll.bones.Length != BoneNames.Length || ragdoll.rigidbodies.Length != BoneNames.Length) return null;
        for (var i = 0; i < BoneNames.Length; i++)
            if (!ragdoll.bones[i].Exists() || ragdoll.bones[i].Name != BoneNames[i]) return null;
        var b = ragdoll.bones;
        return new HumanoidBody
        {
            Root = root, Ragdoll = ragdoll, Bones = b, Bodies = ragdoll.rigidbodies, _preset = ragdoll.ragdollPreset,
            Hips = b[0], Spine = b[1], Chest = b[2], Head = b[3],
            UpperArmL = b[4], LowerArmL = b[5], UpperArmR = b[6], LowerArmR = b[7],
            UpperLegL = b[8], LowerLegL = b[9], UpperLegR = b[10], LowerLegR = b[11],
        };
    }

    /// <summary>Builds the body, inactive, standing at the position and facing along the rotation's forward axis.</summary>
    public static HumanoidBody Build(string name, Vector3 position, Quaternion rotation, Material[] materials = null, RagdollPreset preset = null, Transform parent = null)
    {
        var body = new HumanoidBody { _materials = materials ?? Colours(), _preset = preset ?? DefaultPreset() };
        body.BuildBones(name, position, rotation, parent);
        return body;
    }

    private void BuildBones(string name, Vector3 position, Quaternion rotation, Transform parent)
    {
        Root = new SceneObject(name, parent, active: false);
        Root.Transform.Position = position;
        Root.Transform.Rotation = rotation;

        Hips = Bone("Hips", Root.Transform, new Vector3(0f, HipsHeight, 0f));
        Spine = Bone("Spine", Hips, new Vector3(0f, 0.1f, 0f));
        Chest = Bone("Chest", Spine, new Vector3(0f, 0.2f, 0f));
        Head = Bone("Head", Chest, new Vector3(0f, 0.3f, 0f));
        UpperArmL = Bone("UpperArm.L", Chest, new Vector3(-0.255f, 0.24f, 0f));
        LowerArmL = Bone("LowerArm.L", UpperArmL, new Vector3(0f, -UpperArmLength, 0f));
        UpperArmR = Bone("UpperArm.R", Chest, new Vector3(0.255f, 0.24f, 0f));
        LowerArmR = Bone("LowerArm.R", UpperArmR, new Vector3(0f, -UpperArmLength, 0f));
        UpperLegL = Bone("UpperLeg.L", Hips, new Vector3(-0.1f, -0.08f, 0f));
        LowerLegL = Bone("LowerLeg.L", UpperLegL, new Vector3(0f, -UpperLegLength, 0f));
        UpperLegR = Bone("UpperLeg.R", Hips, new Vector3(0.1f, -0.08f, 0f));
        LowerLegR = Bone("LowerLeg.R", UpperLegR, new Vector3(0f, -UpperLegLength, 0f));
        Bones = new[] { Hips, Spine, Chest, Head, UpperArmL, LowerArmL, UpperArmR, LowerArmR, UpperLegL, LowerLegL, UpperLegR, LowerLegR };

        // looks: trousers below the belt, shirt above, skin for head and hands, a dark visor on the face
        Parts(Hips, Box(new Vector3(0.34f, 0.2f, 0.22f), Vector3.Zero, Trousers));
        Parts(Spine, Box(new Vector3(0.32f, 0.2f, 0.2f), new Vector3(0f, 0.1f, 0f), Shirt));
        Parts(Chest, Box(new Vector3(0.4f, 0.28f, 0.24f), new Vector3(0f, 0.14f, 0f), Shirt));
        Parts(Head,
            new MeshPart(PrimitiveKind.Sphere, new Vector3(0.26f), new Vector3(0f, 0.15f, 0f), null, Skin),
            Box(new Vector3(0.18f, 0.06f, 0.04f), new Vector3(0f, 0.17f, 0.12f), Dark),
            new MeshPart(PrimitiveKind.Cylinder, new Vector3(0.1f, 0.08f, 0.1f), new Vector3(0f, 0.0f, 0f), null, Skin));
        Arm(UpperArmL, LowerArmL);
        Arm(UpperArmR, LowerArmR);
        Leg(UpperLegL, LowerLegL);
        Leg(UpperLegR, LowerLegR);

        // one soft shadow under the body, carried by the hips so it follows a fallen body too
        var hipsRenderer = Hips.GetComponent<MeshRenderer>();
        hipsRenderer.CastsBlobShadow = true;
        hipsRenderer.BlobShadowRadius = 0.45f;

        // physics: shapes close to the parts, masses and limits from the preset
        BoxCollider(Hips, new Vector3(0.34f, 0.2f, 0.22f), Vector3.Zero);
        BoxCollider(Spine, new Vector3(0.32f, 0.2f, 0.2f), new Vector3(0f, 0.1f, 0f));
        BoxCollider(Chest, new Vector3(0.4f, 0.28f, 0.24f), new Vector3(0f, 0.14f, 0f));
        var head = Head.SceneObject.AddComponent<SphereCollider>();
        head.Radius = 0.13f;
        head.Center = new Vector3(0f, 0.15f, 0f);
        Capsule(UpperArmL, 0.06f, UpperArmLength);
        Capsule(LowerArmL, 0.05f, LowerArmLength);
        Capsule(UpperArmR, 0.06f, UpperArmLength);
        Capsule(LowerArmR, 0.05f, LowerArmLength);
        Capsule(UpperLegL, 0.08f, UpperLegLength);
        Capsule(LowerLegL, 0.065f, LowerLegLength);
        Capsule(UpperLegR, 0.08f, UpperLegLength);
        Capsule(LowerLegR, 0.065f, LowerLegLength);

        Bodies = new Rigidbody[Bones.Length];
        for (var i = 0; i < Bones.Length; i++)
        {
            var rigidbody = Bones[i].SceneObject.AddComponent<Rigidbody>();
            var settings = Params(i);
            rigidbody.Mass = settings.mass;
            rigidbody.Drag = settings.drag;
            // limbs lose their spin quickly, so a fallen body comes to rest instead of rocking
            rigidbody.AngularDrag = 4f;
            rigidbody.IsKinematic = true;
            Bodies[i] = rigidbody;
        }
        Joint(Spine, Hips, 1, hinge: false);
        Joint(Chest, Spine, 2, hinge: false);
        Joint(Head, Chest, 3, hinge: false);
        Joint(UpperArmL, Chest, 4, hinge: false);
        Joint(LowerArmL, UpperArmL, 5, hinge: true);
        Joint(UpperArmR, Chest, 6, hinge: false);
        Joint(LowerArmR, UpperArmR, 7, hinge: true);
        Joint(UpperLegL, Hips, 8, hinge: false);
        Joint(LowerLegL, UpperLegL, 9, hinge: true);
        Joint(UpperLegR, Hips, 10, hinge: false);
        Joint(LowerLegR, UpperLegR, 11, hinge: true);

        Ragdoll = Root.AddComponent<RagdollController>();
        Ragdoll.ragdollPreset = _preset;
        Ragdoll.hips = Bodies[0];
        Ragdoll.rigidbodies = Bodies;
        Ragdoll.bones = Bones;
        Ragdoll.boneTransforms = new BoneTransform[Bodies.Length];
        for (var i = 0; i < Bodies.Length; i++) Ragdoll.boneTransforms[i] = new BoneTransform(Bodies[i]);
        Ragdoll.groundLayerMask = LayerMask.FromLayer(Layers.Ground);
    }

    private JointParams Params(int index)
        => index < _preset.jointParams.Length && _preset.jointParams[index] != null ? _preset.jointParams[index] : new JointParams();

    private static Transform Bone(string name, Transform parent, Vector3 localPosition)
    {
        var obj = new SceneObject(name, parent) { Layer = Layers.Ragdoll };
        obj.Transform.LocalPosition = localPosition;
        return obj.Transform;
    }

    private void Arm(Transform upper, Transform lower)
    {
        Parts(upper, Limb(0.12f, UpperArmLength, Shirt));
        Parts(lower,
            Limb(0.1f, LowerArmLength - 0.06f, Skin),
            new MeshPart(PrimitiveKind.Sphere, new Vector3(0.1f, 0.12f, 0.1f), new Vector3(0f, -LowerArmLength + 0.06f, 0f), null, Skin));
    }

    private void Leg(Transform upper, Transform lower)
    {
        Parts(upper, Limb(0.16f, UpperLegLength, Trousers));
        Parts(lower,
            Limb(0.13f, LowerLegLength - 0.06f, Trousers),
            Box(new Vector3(0.11f, 0.08f, 0.24f), new Vector3(0f, -LowerLegLength + 0.04f, 0.05f), Boots));
    }

    /// <summary>A capsule hanging down from the bone's pivot.</summary>
    private static MeshPart Limb(float diameter, float length, int slot)
        => new(PrimitiveKind.Capsule, new Vector3(diameter, length, diameter), new Vector3(0f, -length * 0.5f, 0f), null, slot);

    private static MeshPart Box(Vector3 size, Vector3 position, int slot) => new(PrimitiveKind.Box, size, position, null, slot);

    private void Parts(Transform bone, params MeshPart[] parts)
    {
        var renderer = bone.SceneObject.AddComponent<MeshRenderer>();
        var mesh = new Mesh { Name = bone.Name };
        mesh.Parts.AddRange(parts);
        renderer.Mesh = mesh;
        renderer.Materials.AddRange(_materials);
    }

    private static void BoxCollider(Transform bone, Vector3 size, Vector3 center)
    {
        var box = bone.SceneObject.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = center;
    }

    private static void Capsule(Transform bone, float radius, float length)
    {
        var capsule = bone.SceneObject.AddComponent<CapsuleCollider>();
        capsule.Radius = radius;
        capsule.Height = length;
        capsule.Center = new Vector3(0f, -length * 0.5f, 0f);
    }

    private void Joint(Transform bone, Transform parent, int index, bool hinge)
    {
        var settings = Params(index);
        var connected = parent.GetComponent<Rigidbody>();
        if (hinge)
        {
            var joint = bone.SceneObject.AddComponent<HingeJoint>();
            joint.ConnectedBody = connected;
            joint.Axis = settings.axis;
            joint.MinAngle = settings.lowTwistLimit;
            joint.MaxAngle = settings.highTwistLimit;
        }
        else
        {
            var joint = bone.SceneObject.AddComponent<CharacterJoint>();
            joint.ConnectedBody = connected;
            joint.Axis = settings.axis;
            joint.SwingAxis = settings.swingAxis;
            joint.LowTwistLimit = settings.lowTwistLimit;
            joint.HighTwistLimit = settings.highTwistLimit;
            joint.Swing1Limit = settings.swing1Limit;
            joint.Swing2Limit = settings.swing2Limit;
        }
    }
}
