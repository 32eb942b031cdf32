/*
 * Checks on a headless engine how attribute handlers carry attribute values into view components:
 * a material slot, a mesh and the content of a text. Each test builds an inactive object with a
 * HandledUnit, puts attributes and handlers on it, and only then activates it, so that the
 * handlers start with their setup complete. It then changes an attribute, by re-adding it or
 * through the instance it kept, and reads the component back. The material and mesh handlers are
 * expected to leave the component alone on activation, whereas the text handler writes at once.
 * xUnit makes a new class instance for each test, so hosts and materials are not shared between
 * tests.
 */
using Implementations.Fundamentals;
using Salvage.Platform;

namespace Salvage.Tests.Attributes
{
    public class ViewHandlerTests : IDisposable
    {
        /// <summary>
        /// Field initialisers run in the order they are written, so the host exists before the
        /// materials below are made.
        /// </summary>
        private readonly HeadlessHost _host = new(new EngineOptions { LogToFile = false, DataPath = Path.GetTempPath() });
        private readonly Material _skin = new(Color.White, "skin");
        private readonly Material _cloth = new(Color.Black, "cloth");
        private readonly Material _gold = new(Color.Yellow, "gold");
        private readonly Material _rust = new(Color.Red, "rust");

        public void Dispose() => _host.Dispose();

        /// <summary>
        /// The object is returned inactive, and the caller activates it once the attributes and
        /// handlers are in place. Slot 0 holds _skin and slot 1 holds _cloth, the starting point
        /// that the material assertions compare with.
        /// </summary>
        private (HandledUnit Unit, SceneObject Holder, MeshRenderer Renderer) NewCharacter()
        {
            var holder = new SceneObject("character", null, active: false);
            var unit = holder.AddComponent<HandledUnit>();
            var renderer = holder.AddComponent<MeshRenderer>();
            renderer.Mesh = Mesh.Box(System.Numerics.Vector3.One);
            renderer.Materials = new List<Material> { _skin, _cloth };
            return (unit, holder, renderer);
        }

        /// <summary>
        /// The tag and index are passed by member name as strings, so renaming them in the handler
        /// breaks these tests at run time and not at compile time.
        /// </summary>
        private MaterialAttributeHandler AddMaterialHandler(SceneObject holder, HandledUnit unit, int index)
            => Authored.AddHandler<MaterialAttributeHandler>(holder, unit, ("_tag", new CharactersTag()), ("_materialIndex", index));

        [Fact]
        public void TheStoredMaterialIsNotPushedAndAReAddChangesOnlyItsSlot()
        {
            var (unit, holder, renderer) = NewCharacter();
            unit.AddAttribute<CharactersTag, RendererAttribute>(null, new RendererAttribute(renderer));
            unit.AddAttribute<CharactersTag, MaterialAttribute>(null, new MaterialAttribute(_gold));
            // Held from before the change, so that the last assertion can show this list was not
            // edited.
            var before = renderer.Materials;
            AddMaterialHandler(holder, unit, 1);

            holder.SetActive(true);
            // _gold was stored before activation, yet both slots must still hold what the renderer
            // came with.
            Assert.Equal(new[] { _skin, _cloth }, renderer.Materials);

            // A character choice re-adds the attribute: the stored one takes the material over in place.
            unit.AddAttribute<CharactersTag, MaterialAttribute>(null, new MaterialAttribute(_rust));

            // With index 1 only the second slot goes from _cloth to _rust; slot 0 keeps _skin, and
            // _gold does not show up at all.
            Assert.Equal(new[] { _skin, _rust }, renderer.Materials);
            // The renderer gets a new list: the old one may be shared with other renderers.
            Assert.Equal(new[] { _skin, _cloth }, before);
        }

        /// <summary>
        /// The renderer has two materials, so the valid indices are 0 and 1. The cases cover one
        /// below the range, the first index past the end, and one far past it.
        /// </summary>
        [Theory]
        [InlineData(-1)]
        [InlineData(2)]
        [InlineData(40)]
        public void AMaterialIndexOutsideTheRenderersListIsIgnored(int index)
        {
            var (unit, holder, renderer) = NewCharacter();
            // The instance is kept so that the test can later change it in place with SetInstance
            // instead of re-adding the attribute.
            var material = new MaterialAttribute();
            unit.AddAttribute<CharactersTag, RendererAttribute>(null, new RendererAttribute(renderer));
            unit.AddAttribute<CharactersTag, MaterialAttribute>(null, material);
            AddMaterialHandler(holder, unit, index);
            holder.SetActive(true);
            // Capturing starts after activation, so the assertion on errors covers only the
            // material change below.
            using var log = Log.Capture();

            material.SetInstance(new MaterialAttribute(_gold));

            Assert.Equal(new[] { _skin, _cloth }, renderer.Materials);
            Assert.Empty(log.Errors);
        }

        [Fact]
        public void MaterialHandlerStopsOnDisableAndDoesNothingOnceTheRendererIsGone()
        {
            var (unit, holder, renderer) = NewCharacter();
            var material = new MaterialAttribute();
            unit.AddAttribute<CharactersTag, RendererAttribute>(null, new RendererAttribute(renderer));
            unit.AddAttribute<CharactersTag, MaterialAttribute>(null, material);
            var handler = AddMaterialHandler(holder, unit, 0);
            holder.SetActive(true);

            handler.Enabled = false;
            material.SetInstance(new MaterialAttribute(_gold));
            Assert.Equal(new[] { _skin, _cloth }, renderer.Materials);

            // What slot 0 holds right after re-enabling is not asserted. The next change sets
            // _rust, which shows only that the handler listens again.
            handler.Enabled = true;
            material.SetInstance(new MaterialAttribute(_rust));
            Assert.Equal(new[] { _rust, _cloth }, renderer.Materials);

            // The handler is still enabled here, so the following change does reach it with a
            // destroyed renderer. The materials can still be read through the C# reference and
            // must stay as they were.
            EngineObject.Destroy(renderer);
            material.SetInstance(new MaterialAttribute(_gold));
            Assert.Equal(new[] { _rust, _cloth }, renderer.Materials);
        }

        /// <summary>
        /// The object does have a MeshRenderer component, but no RendererAttribute names it. The
        /// test would fail if the handler fell back to finding the component on its own object.
        /// </summary>
        [Fact]
        public void MaterialHandlerWithoutARendererAttributeIgnoresChanges()
        {
            var (unit, holder, renderer) = NewCharacter();
            var material = new MaterialAttribute();
            unit.AddAttribute<CharactersTag, MaterialAttribute>(null, material);
            AddMaterialHandler(holder, unit, 0);
            holder.SetActive(true);

            material.SetInstance(new MaterialAttribute(_gold));

            Assert.Equal(new[] { _skin, _cloth }, renderer.Materials);
        }

        /// <summary>
        /// Traces one mesh through three states: the stored armor is not applied on activation,
        /// re-adding with heavy applies it, and armor added while the handler is disabled is
        /// ignored. Assert.Same compares references, so an equal copy of a mesh would not pass.
        /// </summary>
        [Fact]
        public void MeshHandlerSwapsTheHoldersMeshOnLaterChangesOnly()
        {
            var (unit, holder, renderer) = NewCharacter();
            var original = renderer.Mesh;
            var armor = Mesh.Capsule(1f, 2f);
            var heavy = Mesh.Sphere(1f);
            unit.AddAttribute<CharactersTag, MeshHolderAttribute>(null, new MeshHolderAttribute(renderer));
            unit.AddAttribute<CharactersTag, MeshAttribute>(null, new MeshAttribute(armor));
            var handler = Authored.AddHandler<MeshAttributeHandler>(holder, unit, ("_tag", new CharactersTag()));

            holder.SetActive(true);
            Assert.Same(original, renderer.Mesh);

            unit.AddAttribute<CharactersTag, MeshAttribute>(null, new MeshAttribute(heavy));
            Assert.Same(heavy, renderer.Mesh);

            handler.Enabled = false;
            unit.AddAttribute<CharactersTag, MeshAttribute>(null, new MeshAttribute(armor));
            Assert.Same(heavy, renderer.Mesh);
        }

        /// <summary>
        /// Holder and mesh both sit under StaticsTag while the handler is given CharactersTag. The
        /// change is therefore real, but made where this handler must not look.
        /// </summary>
        [Fact]
        public void MeshHandlerLooksUnderItsOwnTagOnly()
        {
            var (unit, holder, renderer) = NewCharacter();
            var original = renderer.Mesh;
            var mesh = new MeshAttribute();
            unit.AddAttribute<StaticsTag, MeshHolderAttribute>(null, new MeshHolderAttribute(renderer));
            unit.AddAttribute<StaticsTag, MeshAttribute>(null, mesh);
            Authored.AddHandler<MeshAttributeHandler>(holder, unit, ("_tag", new CharactersTag()));
            holder.SetActive(true);

            mesh.SetInstance(new MeshAttribute(Mesh.Sphere(2f)));

            Assert.Same(original, renderer.Mesh);
        }
    }
}

namespace Salvage.Tests.Attributes
{
    /// <summary>
    /// Covers the handler that writes an attribute's string into a text, with a host of its own for
    /// each test.
    /// </summary>
    public class StringAttributeHandlerTests : IDisposable
    {
        private readonly HeadlessHost _host = new(new EngineOptions { LogToFile = false, DataPath = Path.GetTempPath() });

        public void Dispose() => _host.Dispose();

        [Fact]
        public void TheLabelShowsTheIdAtOnceAndFollowsItsChanges()
        {
            var holder = new SceneObject("card", null, active: false);
            var unit = holder.AddComponent<HandledUnit>();
            var label = holder.AddComponent<Salvage.Platform.Text>();
            var id = new IdAttribute("Pistol");
            unit.AddAttribute<StaticsTag, IdAttribute>(null, id);
            var handler = Authored.AddHandler<StringAttributeHandler>(holder, unit, ("_tag", new StaticsTag()), ("_text", label));

            holder.SetActive(true);
            Assert.Equal("Pistol", label.Content);

            id.SetValue("Shotgun");
            Assert.Equal("Shotgun", label.Content);

            handler.Enabled = false;
            id.SetValue("Rifle");
            Assert.Equal("Shotgun", label.Content);
            // "Rifle" was set while the handler was disabled. Enabling must write the current
            // value by itself, since no further change follows before the assertion.
            handler.Enabled = true;
            Assert.Equal("Rifle", label.Content);

            EngineObject.Destroy(label);
            id.SetValue("SMG");
            Assert.Equal("Rifle", label.Content);
        }

        [Fact]
        public void WithoutALabelOrAnAttributeNothingHappensUntilTheTextAppears()
        {
            var holder = new SceneObject("card", null, active: false);
            var unit = holder.AddComponent<HandledUnit>();
            var label = holder.AddComponent<Salvage.Platform.Text>();
            label.Content = "placeholder";
            // This handler gets no "_text", so it has nothing to write to and must get through
            // activation and the later changes without throwing. The second one has the label, but
            // no attribute exists yet.
            Authored.AddHandler<StringAttributeHandler>(holder, unit, ("_tag", new StaticsTag()));
            var handler = Authored.AddHandler<StringAttributeHandler>(holder, unit, ("_tag", new StaticsTag()), ("_text", label));

            holder.SetActive(true);
            Assert.Equal("placeholder", label.Content);

            unit.AddAttribute<StaticsTag, NameAttribute>(null, new NameAttribute());
            // The attribute arrived after activation, so the handler is switched off and on to go
            // through enabling again with it present. Only then is the value set, and it must
            // reach the label. A NameAttribute is used here and an IdAttribute in the test above,
            // so the handler has to serve both.
            handler.Enabled = false;
            handler.Enabled = true;
            unit.GetAttribute<StaticsTag, NameAttribute>().SetValue("Crate");

            Assert.Equal("Crate", label.Content);
        }
    }
}
