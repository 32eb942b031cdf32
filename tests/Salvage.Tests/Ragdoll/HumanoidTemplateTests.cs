/*
 * Compares the humanoid from Humanoid() with the one from ContentHumanoid(), bone by bone. Both
 * bodies list their bones in the order of HumanoidBody.BoneNames, so one index picks the same bone
 * in each. The content body stands 3 units along X from the other, so world positions need that
 * shift while local values are compared as they are. A second test covers which materials are
 * shared within a body and which are not shared between bodies.
 */
using System.Numerics;
using Implementations.Ragdoll;
using Salvage.Platform;

namespace Salvage.Tests.Ragdoll;

/// <summary>The shipped humanoid template is the same body as the one built in code, bone for bone.</summary>
public class HumanoidTemplateTests : RagdollFixture
{
    /// <summary>
    /// Allows for float rounding, and the text passed in names the bone and value that differ.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, string what)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{what}: expected {expected}, got {actual}");

    [Fact]
    public void The_template_matches_the_code_body_in_bones_shapes_masses_and_joints()
    {
        var code = Humanoid();
        var content = ContentHumanoid(new Vector3(3f, 0f, 0f));

        for (var i = 0; i < HumanoidBody.BoneNames.Length; i++)
        {
            var name = HumanoidBody.BoneNames[i];
            Transform a = code.Bones[i], b = content.Bones[i];
            Assert.Equal(name, b.Name);
            Assert.Equal(Layers.Ragdoll, b.SceneObject.Layer);
            // Parents are matched by place: the index of a's parent among the code bones must hold
            // b's parent among the content bones. The hips at index 0 hang from the root, which is
            // not in the list, so they are checked apart.
            Assert.Same(i == 0 ? content.Root.Transform : content.Bones[Array.IndexOf(code.Bones, a.Parent)], b.Parent);
            // No shift is added here, so the rest positions must not depend on where the body
            // stands.
            Near(code.Ragdoll.boneTransforms[i].position, content.Ragdoll.boneTransforms[i].position, name + " rest position");

            Rigidbody ra = code.Bodies[i], rb = content.Bodies[i];
            Assert.True(rb.IsKinematic, $"{name} is kinematic while animated");
            Assert.Equal(ra.Mass, rb.Mass);
            Assert.Equal(ra.Drag, rb.Drag);
            Assert.Equal(ra.AngularDrag, rb.AngularDrag);

            // the same collider, placed the same way relative to the root
            Collider ca = a.GetComponent<Collider>(), cb = b.GetComponent<Collider>();
            Assert.Equal(ca.GetType(), cb.GetType());
            // Bounds are in world space, so the code body's corners are moved by the content
            // body's offset first. Checking both corners covers size as well as place.
            var shift = new Vector3(3f, 0f, 0f);
            Near(ca.Bounds.Min + shift, cb.Bounds.Min, name + " collider");
            Near(ca.Bounds.Max + shift, cb.Bounds.Max, name + " collider");

            var ma = a.GetComponent<MeshRenderer>();
            var mb = b.GetComponent<MeshRenderer>();
            Assert.Equal(ma.Mesh.Parts.Count, mb.Mesh.Parts.Count);
            for (var p = 0; p < ma.Mesh.Parts.Count; p++)
            {
                MeshPart pa = ma.Mesh.Parts[p], pb = mb.Mesh.Parts[p];
                Assert.Equal(pa.Primitive, pb.Primitive);
                Near(pa.Size, pb.Size, $"{name} part {p} size");
                Near(pa.LocalPosition, pb.LocalPosition, $"{name} part {p} position");
                // Colours are looked up through each part's own slot, so the two bodies may number
                // their slots differently.
                Assert.Equal(ma.Materials[pa.MaterialSlot].Color, mb.Materials[pb.MaterialSlot].Color);
            }
            Assert.Equal(i == 0, mb.CastsBlobShadow);

            var ja = a.GetComponent<PhysicsJoint>();
            var jb = b.GetComponent<PhysicsJoint>();
            // The hips are the top of the joint tree and have nothing to be joined to, so the
            // joint checks below do not apply to them.
            if (i == 0)
            {
                Assert.Null(jb);
                continue;
            }
            Assert.Equal(ja.GetType(), jb.GetType());
            // The joint must hold on to the parent bone of its own copy, not to a body of another
            // one.
            Assert.Same(b.Parent.GetComponent<Rigidbody>(), jb.ConnectedBody);
            Near(ja.Axis, jb.Axis, name + " axis");
            if (ja is HingeJoint ha)
            {
                var hb = (HingeJoint)jb;
                Assert.Equal((ha.MinAngle, ha.MaxAngle), (hb.MinAngle, hb.MaxAngle));
            }
            else
            {
                // A joint that is not a hinge must be a CharacterJoint, or the cast throws and the
                // test fails.
                CharacterJoint ka = (CharacterJoint)ja, kb = (CharacterJoint)jb;
                Near(ka.SwingAxis, kb.SwingAxis, name + " swing axis");
                Assert.Equal((ka.LowTwistLimit, ka.HighTwistLimit, ka.Swing1Limit, ka.Swing2Limit), (kb.LowTwistLimit, kb.HighTwistLimit, kb.Swing1Limit, kb.Swing2Limit));
            }
        }

        var presetA = code.Ragdoll.ragdollPreset.jointParams;
        var presetB = content.Ragdoll.ragdollPreset.jointParams;
        Assert.Equal(presetA.Length, presetB.Length);
        for (var i = 0; i < presetA.Length; i++)
            Assert.Equal((presetA[i].mass, presetA[i].axis, presetA[i].lowTwistLimit, presetA[i].highTwistLimit, presetA[i].swing1Limit, presetA[i].swing2Limit),
                (presetB[i].mass, presetB[i].axis, presetB[i].lowTwistLimit, presetB[i].highTwistLimit, presetB[i].swing1Limit, presetB[i].swing2Limit));
        // References inside the template must lead to the copy's own animator and hips.
        Assert.Same(content.Root.GetComponent<Animator>(), content.Ragdoll.animator);
        Assert.Same(content.Bodies[0], content.Ragdoll.hips);
    }

    [Fact]
    public void Every_copy_has_its_own_materials_shared_by_its_bones()
    {
        var first = ContentHumanoid();
        var second = ContentHumanoid(new Vector3(2f, 0f, 0f));
        // Slot 0 of the hips is the sample that each other bone's slot 0 is compared with, by
        // reference and not by colour.
        var skin = first.Hips.GetComponent<MeshRenderer>().Materials[0];
        // recolouring one body's skin reaches all its bones and no other body
        Assert.All(first.Bones, b => Assert.Same(skin, b.GetComponent<MeshRenderer>().Materials[0]));
        Assert.NotSame(skin, second.Hips.GetComponent<MeshRenderer>().Materials[0]);
        Assert.Equal(5, first.Head.GetComponent<MeshRenderer>().Materials.Count);
    }
}
