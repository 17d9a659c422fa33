/*
 * Checks how JSON scenes, templates, assets and the build list become live objects, and what is
 * reported when they are wrong. A test writes its documents to a ContentFixture, opens it to get a
 * host with a world and a content library, loads a scene, then looks at the objects or at the
 * captured log. Gadget, Marker and Body are the components the documents fill in. A scene that
 * fails to load returns false, logs one error and leaves the previous scene in place, whereas a
 * bad build list throws when the content is opened.
 */
using System.Numerics;
using Pipewright.Engine;

namespace Pipewright.Engine.Tests.Documents;

public class SceneDocumentTests
{
    /// <summary>
    /// Vectors that went through a rotation are rarely exact, so they are compared by distance,
    /// with a thousandth of a unit allowed.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void Values_of_every_kind_land_in_their_fields_and_references_may_point_forwards()
    {
        using var content = new ContentFixture(
            ("scenes/main.scene.json", """
            {
              // comments and trailing commas are allowed
              "objects": [
                {
                  "name": "Hub", "tag": "Player", "layer": 3, "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": 2,
                  "components": [{
                    "type": "Gadget",
                    "Count": 7, "Big": 5000000000, "Small": 200, "Speed": 1.5, "Precise": 0.25, "Label": "hi", "On": true,
                    "Mood": "Angry", "Sides": "Left, Right", "Maybe": null,
                    "Flat": [1, 2], "Spot": [1, 2, 3], "Wide": [1, 2, 3, 4], "Turn": [0, 0, 90], "RawTurn": [0, 0, 0, 2],
                    "Tint": [1, 0, 0, 0.5], "Hex": "#00ff00",
                    "Numbers": [1, 2, 3], "Words": ["a", "b"],
                    "Steps": [{"Label": "go", "At": 0.5, "Where": {"ref": "Later/Inner"}}],
                    "Other": {"ref": "Later"},
                    "Peer": {"ref": "Later/Inner", "component": "Gadget"},
                    "Anchor": {"ref": "Later"},
                    "Many": [{"ref": "Later"}, {"ref": "Hub"}],
                    "_secret": 42,
                  }],
                },
                {"name": "Later", "active": false, "children": [{"name": "Inner", "components": [{"type": "Marker"}, {"type": "Gadget", "enabled": false}]}]},
              ],
            }
            """));
        var (host, _) = content.Open();
        Assert.True(host.World.LoadSceneNow("main"));

        var hub = host.World.Find("Hub")!;
        var later = host.World.Find("Later")!;
        var inner = host.World.Find("Later/Inner")!;
        // Hub sets its tag and layer in the document; Later is written as inactive and must still
        // be found by name.
        Assert.Equal(("Player", 3, false), (hub.Tag, hub.Layer, later.ActiveSelf));
        Near(new Vector3(1, 2, 3), hub.Node.LocalPosition);
        // Three numbers are angles in degrees: 90 about Y turns forward from +Z to +X.
        Near(Vector3.UnitX, hub.Node.Forward);
        // A single number for the scale applies to the three axes.
        Near(new Vector3(2, 2, 2), hub.Node.LocalScale);

        var g = hub.GetComponent<Gadget>()!;
        // The numbers are picked to need their field's type: 5,000,000,000 does not fit in 32
        // bits, and 200 is beyond a signed byte.
        Assert.Equal((7, 5000000000L, (byte)200, 1.5f, 0.25, "hi", true), (g.Count, g.Big, g.Small, g.Speed, g.Precise, g.Label, g.On));
        Assert.Equal((Mood.Angry, Sides.Left | Sides.Right, (int?)null), (g.Mood, g.Sides, g.Maybe));
        Assert.Equal((new Vector2(1, 2), new Vector3(1, 2, 3), new Vector4(1, 2, 3, 4)), (g.Flat, g.Spot, g.Wide));
        // 90 degrees about Z takes the X axis onto the Y axis.
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, g.Turn));
        Assert.Equal(new Quaternion(0, 0, 0, 1), g.RawTurn); // four numbers are a quaternion, normalised
        // The hex colour gives no alpha and gets 1, while the four-number colour keeps its 0.5.
        Assert.Equal((new Color(1, 0, 0, 0.5f), new Color(0, 1, 0, 1)), (g.Tint, g.Hex));
        Assert.Equal(new[] { 1, 2, 3 }, g.Numbers);
        Assert.Equal(new[] { "a", "b" }, g.Words);
        Assert.Equal(("go", 0.5f), (g.Steps[0].Label, g.Steps[0].At));
        // Later stands below Hub in the document, so a reference can only be filled in once the
        // objects it may name exist.
        Assert.Same(inner, g.Steps[0].Where);
        Assert.Same(later, g.Other);
        Assert.Same(inner.GetComponent<Gadget>(), g.Peer);
        // The same kind of reference gives what the field's type asks for: Other gets the object,
        // Anchor its node, and Peer, which names a component, gets that component.
        Assert.Same(later.Node, g.Anchor);
        Assert.Equal(new[] { later, hub }, g.Many);
        // The document sets this through the key "_secret", so a non-public field can be filled
        // when it is marked for it. The broken documents below include an unmarked one, which is
        // refused.
        Assert.Equal(42, g.Secret);
        Assert.False(inner.GetComponent<Gadget>()!.Enabled);
        Assert.NotNull(inner.GetComponent<Marker>());
    }

    [Fact]
    public void Template_instances_take_overrides_and_leave_the_template_alone()
    {
        using var content = new ContentFixture(
            ("templates/piece.template.json", """
            {
              "name": "Piece", "position": [0, 1, 0], "tag": "Pipe",
              "components": [{"type": "Gadget", "Count": 1, "Label": "base", "Other": {"ref": "Mouth"}}, {"type": "Marker", "Note": "first"}, {"type": "Marker", "Note": "second"}],
              "children": [{"name": "Mouth", "position": [0, 0, 0.5], "components": [{"type": "Gadget", "Peer": {"ref": ".", "component": "Gadget"}}]}]
            }
            """),
            ("scenes/main.scene.json", """
            {"objects": [
              {"template": "piece"},
              {"template": "piece", "name": "Moved", "position": [5, 0, 0], "rotation": [0, 180, 0], "active": false,
               "components": [{"type": "Gadget", "Count": 9, "Spawn": {"template": "piece"}}, {"type": "Marker"}, {"type": "Marker", "Note": "changed"}, {"type": "Body"}],
               "children": [{"name": "Extra"}],
               "overrides": {"Mouth": {"name": "Spout", "position": [0, 0, 2], "components": [{"type": "Gadget", "Label": "mouth", "Other": {"ref": "Piece"}}]}}}
            ]}
            """));
        var (host, library) = content.Open();
        Assert.True(host.World.LoadSceneNow(0));

        // The first instance overrides nothing and shows the template's plain values; the second
        // changes nearly everything and is compared with it.
        var plain = host.World.Scene.RootObjects[0];
        var moved = host.World.Scene.RootObjects[1];
        Assert.Equal(("Piece", "Pipe"), (plain.Name, plain.Tag));
        Near(new Vector3(0, 1, 0), plain.Node.LocalPosition);          // the template's own transform
        Assert.Same(plain.Find("Mouth"), plain.GetComponent<Gadget>()!.Other); // template refs point into the copy

        // The instance gives no tag, so the template's "Pipe" stays.
        Assert.Equal(("Moved", false, "Pipe"), (moved.Name, moved.ActiveSelf, moved.Tag));
        Near(new Vector3(5, 0, 0), moved.Node.LocalPosition);
        // Turned by 180 degrees about Y, forward goes from +Z to -Z.
        Near(-Vector3.UnitZ, moved.Node.Forward);
        var g = moved.GetComponent<Gadget>()!;
        Assert.Equal((9, "base"), (g.Count, g.Label)); // untouched fields keep the template's values
        Assert.Same(library.GetTemplate("piece"), g.Spawn);
        // Components are matched by type and then by order. The first Marker entry has no fields
        // and leaves "first" alone; the second entry meets the second Marker and changes its note.
        Assert.Equal(new[] { "first", "changed" }, moved.GetComponents<Marker>().Select(m => m.Note));
        Assert.NotNull(moved.GetComponent<Body>());                    // a kind the template lacks is added
        // The override finds the child by its template name, Mouth, and then renames it. Children
        // added by the instance come after the template's own.
        Assert.Equal(new[] { "Spout", "Extra" }, moved.Children.Select(c => c.Name));
        var spout = moved.Find("Spout")!;
        Near(new Vector3(0, 0, 2), spout.Node.LocalPosition);
        Assert.Equal("mouth", spout.GetComponent<Gadget>()!.Label);
        // "Piece" is looked up from the top of the scene, where the first object of that name is
        // the plain instance, not the one being overridden.
        Assert.Same(plain, spout.GetComponent<Gadget>()!.Other);       // override refs are scene paths
        Assert.Same(g, spout.GetComponent<Gadget>()!.Peer);            // "." inside the template is its root

        // The template belongs to no scene, and none of the second instance's changes may have
        // reached it: count, child name and components are as written in its file.
        var template = library.GetTemplate("piece");
        Assert.Null(template.Scene);
        Assert.Equal((1, "Mouth"), (template.GetComponent<Gadget>()!.Count, template.Children[0].Name));
        Assert.Empty(template.GetComponents<Body>());
    }

    [Fact]
    public void A_template_copied_at_run_time_keeps_its_references_inside_the_copy()
    {
        using var content = new ContentFixture(
            ("templates/runner.template.json", """
            {"name": "Runner", "components": [{"type": "Gadget", "Other": {"ref": "Eye"}, "Spawn": {"template": "runner"},
               "OnPoke": [{"target": "Eye", "component": "Gadget", "method": "Poke"}]}],
             "children": [{"name": "Eye", "components": [{"type": "Gadget"}]}]}
            """),
            ("scenes/main.scene.json", """{"objects": [{"name": "Camera", "components": [{"type": "Camera"}]}]}"""));
        var (host, library) = content.Open();
        Assert.True(host.World.LoadSceneNow(0));

        var template = library.GetTemplate("runner");
        Assert.Same(template, template.GetComponent<Gadget>()!.Spawn); // a template may name itself...
        // Copies are made in both ways, through the library by name and through the world from the
        // template object, and must behave alike.
        var first = library.Instantiate("runner", new Vector3(1, 0, 0));
        Assert.Same(first, first.GetComponent<Gadget>()!.Spawn);       // ...and like any reference into the tree, a copy's points at the copy
        var second = host.World.Instantiate(template, new Vector3(2, 0, 0));

        foreach (var copy in new[] { first, second })
        {
            var g = copy.GetComponent<Gadget>()!;
            Assert.Same(copy.Find("Eye"), g.Other);
            // Firing runs the bound action, whose target must be the copy's own Eye. If the copies
            // still pointed at the template, its Eye would have the pokes and theirs would have
            // none.
            g.Fire();
            Assert.Equal(1, copy.Find("Eye")!.GetComponent<Gadget>()!.Pokes);
        }
        Assert.Equal(0, template.Find("Eye")!.GetComponent<Gadget>()!.Pokes);
        // The scene's Camera and the two copies; the template itself is not counted.
        Assert.Equal(3, host.World.Scene.RootObjects.Count);
    }

    [Fact]
    public void Assets_are_read_once_and_shared_by_every_reference()
    {
        using var content = new ContentFixture(
            ("assets/pipe.asset.json", """{"type": "Material", "shader": "unlit", "color": "#ff0000", "floats": {"_Power": 2}, "colors": {"_Rim": [0, 0, 1]}, "vectors": {"_Dir": [0, 1, 0, 0]}}"""),
            ("assets/rules.asset.json", """{"type": "Tuning", "Lives": 3, "Gravity": -9.8, "Pieces": [{"template": "dot"}], "Skin": {"asset": "pipe"}}"""),
            ("templates/dot.template.json", """{"name": "Dot", "components": [{"type": "MeshRenderer", "Shape": "Sphere", "SharedMaterial": {"asset": "pipe"}}]}"""),
            ("scenes/main.scene.json", """
            {"objects": [
              {"name": "A", "components": [{"type": "Gadget", "Tuning": {"asset": "rules"}, "Look": {"asset": "pipe"}}]},
              {"name": "B", "components": [{"type": "Gadget", "Tuning": {"asset": "rules"}}, {"type": "MeshRenderer", "SharedMaterial": {"asset": "pipe"}}]},
              {"template": "dot"}
            ]}
            """));
        var (host, library) = content.Open();
        Assert.True(host.World.LoadSceneNow(0));

        var material = library.GetAsset<Material>("pipe");
        var rules = library.GetAsset<Tuning>("rules");
        // The material's name comes from its file name, as the document gives none.
        Assert.Equal(("pipe", "unlit", new Color(1, 0, 0)), (material.Name, material.Shader, material.Color));
        Assert.Equal((2f, new Color(0, 0, 1), new Vector4(0, 1, 0, 0)), (material.GetFloat("_Power"), material.GetColor("_Rim", Color.Black), material.GetVector("_Dir")));
        Assert.Equal((3, -9.8f), (rules.Lives, rules.Gravity));
        // An asset may refer to other assets and to templates, and gets the same instances the
        // library hands out by name.
        Assert.Same(material, rules.Skin);
        Assert.Same(library.GetTemplate("dot"), rules.Pieces[0]);

        var a = host.World.Find("A")!.GetComponent<Gadget>()!;
        var b = host.World.Find("B")!;
        // These checks compare identity, not values: two equal copies of the asset would fail. The
        // last one goes through a template instance, so copying an object must not copy the
        // material it refers to.
        Assert.Same(rules, a.Tuning);
        Assert.Same(rules, b.GetComponent<Gadget>()!.Tuning);
        Assert.Same(material, a.Look);
        Assert.Same(material, b.GetComponent<MeshRenderer>()!.SharedMaterial);
        Assert.Same(material, host.World.Find("Dot")!.GetComponent<MeshRenderer>()!.SharedMaterial);

        // Loading the scene again reads the scene afresh but hands out the same assets.
        Assert.True(host.World.LoadSceneNow(0));
        Assert.Same(rules, host.World.Find("A")!.GetComponent<Gadget>()!.Tuning);
    }

    [Fact]
    public void Bound_actions_call_the_named_method_on_the_target()
    {
        using var content = new ContentFixture(
            ("scenes/main.scene.json", """
            {"objects": [
              {"name": "Ui", "components": [{"type": "Canvas"}], "children": [
                {"name": "Button", "components": [{"type": "UiRect"}, {"type": "UiButton", "OnClick": [
                  {"target": "Door", "component": "Gadget", "method": "Poke"},
                  {"target": "Door", "component": "Gadget", "method": "Poke"}]}]}]},
              {"name": "Door", "components": [{"type": "Marker"}, {"type": "Gadget"}]}
            ]}
            """));
        var (host, _) = content.Open();
        Assert.True(host.World.LoadSceneNow(0));

        // The action is listed twice, so one click calls the method twice. The target, Door,
        // stands after the button in the document and has another component before its Gadget.
        host.World.Find("Ui/Button")!.GetComponent<UiButton>()!.Click();
        Assert.Equal(2, host.World.Find("Door")!.GetComponent<Gadget>()!.Pokes);
    }

    [Fact]
    public void Escaped_keys_and_kinds_read_as_written_and_a_byte_order_mark_is_skipped()
    {
        // Starts without files because the scene is written by hand below, with an encoding that
        // puts a byte order mark at the start.
        using var content = new ContentFixture();
        // Keys and kinds are shared between objects by their bytes: escaped ones must still read as their text.
        Directory.CreateDirectory(Path.Combine(content.Directory, "scenes"));
        File.WriteAllText(Path.Combine(content.Directory, "scenes", "main.scene.json"), """
            {"objects": [
              {"name": "A", "tag": "Pl\u0061yer", "components": [{"type": "G\u0061dget", "L\u0061bel": "x\ty", "Count": 1}]},
              {"name": "B", "tag": "Player", "components": [{"type": "Gadget", "Label": "Player", "Count": 2}]}
            ]}
            """, new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        var (host, _) = content.Open();
        Assert.True(host.World.LoadSceneNow("main"));

        var a = host.World.Find("A")!;
        var b = host.World.Find("B")!;
        Assert.Equal(("Player", "Player"), (a.Tag, b.Tag));
        // In the JSON as in this string, \t is a tab, so an escape in a value is decoded too.
        Assert.Equal(("x\ty", 1), (a.GetComponent<Gadget>()!.Label, a.GetComponent<Gadget>()!.Count));
        // B's label has the same text as its tag, and both must come out whole.
        Assert.Equal(("Player", 2), (b.GetComponent<Gadget>()!.Label, b.GetComponent<Gadget>()!.Count));
    }

    /// <summary>
    /// Each row holds a name for the case, the text of one broken scene and the fragments its error
    /// must contain. The fragments follow a pattern: the file, the object's path in quotes such as
    /// 'A/B', then the field such as Gadget.Steps[0].At, so a reader can find the spot. Rows that
    /// use box, bad, loop, skin or misspelt rely on files the test below writes; ghost and nothing
    /// are left out on purpose so that the lookup fails. For faults inside a template or asset, the
    /// message must name that file.
    /// </summary>
    public static TheoryData<string, string, string[]> BrokenDocuments => new()
    {
        // name, the broken scene file's text, what the message must name
        { "malformed JSON", "{\"objects\": [\n  {\"name\": \"A\",,}\n]}", new[] { "scenes/broken.scene.json", "line 2" } },
        { "key written twice", "{\"objects\": [\n  {\"name\": \"A\", \"name\": \"B\"}\n]}", new[] { "scenes/broken.scene.json", "line 2", "name" } },
        { "unknown component type", """{"objects": [{"name": "A", "children": [{"name": "B", "components": [{"type": "Gizmo"}]}]}]}""",
            new[] { "scenes/broken.scene.json", "'A/B'", "components[0].type", "Gizmo" } },
        { "ambiguous component type", """{"objects": [{"name": "A", "components": [{"type": "Twin"}]}]}""",
            new[] { "'A'", "Documents.North.Twin", "Documents.South.Twin" } },
        { "unknown field", """{"objects": [{"name": "A", "components": [{"type": "Gadget", "Cuont": 1}]}]}""", new[] { "'A'", "Gadget.Cuont" } },
        { "non-public field without the mark", """{"objects": [{"name": "A", "components": [{"type": "Gadget", "_unmarked": 1}]}]}""", new[] { "'A'", "Gadget._unmarked" } },
        { "unknown object key", """{"objects": [{"name": "A", "postion": [0, 0, 0]}]}""", new[] { "'A'", "'postion'" } },
        { "wrong type of value", """{"objects": [{"name": "A", "components": [{"type": "Gadget", "Count": "seven"}]}]}""", new[] { "'A'", "Gadget.Count", "whole number" } },
        { "fraction for an integer", """{"objects": [{"name": "A", "components": [{"type": "Gadget", "Count": 1.5}]}]}""", new[] { "Gadget.Count" } },
        { "unknown enum name", """{"objects": [{"name": "A", "components": [{"type": "Gadget", "Mood": "Happy"}]}]}""", new[] { "Gadget.Mood", "Calm, Angry" } },
        { "short vector", """{"objects": [{"name": "A", "components": [{"type": "Gadget", "Spot": [1, 2]}]}]}""", new[] { "Gadget.Spot", "3 numbers" } },
        { "wrong type inside a list", """{"objects": [{"name": "A", "components": [{"type": "Gadget", "Steps": [{"At": "soon"}]}]}]}""", new[] { "Gadget.Steps[0].At" } },
        { "reference to a missing path", """{"objects": [{"name": "A", "components": [{"type": "Gadget", "Other": {"ref": "A/Nope"}}]}]}""", new[] { "'A'", "Gadget.Other", "A/Nope" } },
        { "reference through a later namesake", """{"objects": [{"name": "A"}, {"name": "A", "children": [{"name": "B"}]}, {"name": "C", "components": [{"type": "Gadget", "Other": {"ref": "A/B"}}]}]}""",
            new[] { "'C'", "Gadget.Other", "A/B" } }, // a path step takes the first object of its name, as World.Find does
        { "reference to a missing component", """{"objects": [{"name": "A", "components": [{"type": "Gadget", "Peer": {"ref": "A", "component": "Marker"}}]}]}""", new[] { "Gadget.Peer", "Marker" } },
        { "missing template", """{"objects": [{"name": "A", "components": [{"type": "Gadget", "Spawn": {"template": "ghost"}}]}]}""", new[] { "'A'", "Gadget.Spawn", "ghost" } },
        { "instance of a missing template", """{"objects": [{"template": "ghost", "name": "G"}]}""", new[] { "'G'", "'template'", "ghost" } },
        { "missing asset", """{"objects": [{"name": "A", "components": [{"type": "Gadget", "Tuning": {"asset": "nothing"}}]}]}""", new[] { "'A'", "Gadget.Tuning", "nothing" } },
        { "asset of the wrong kind", """{"objects": [{"name": "A", "components": [{"type": "Gadget", "Tuning": {"asset": "skin"}}]}]}""", new[] { "Gadget.Tuning", "Material" } },
        { "material of an unknown shader kind", """{"objects": [{"name": "A", "components": [{"type": "MeshRenderer", "SharedMaterial": {"asset": "misspelt"}}]}]}""",
            new[] { "assets/misspelt.asset.json", "shader", "unknown shader kind 'unlti'", "\"unlit\"" } },
        { "override of a missing member", """{"objects": [{"template": "box", "overrides": {"Lid": {"active": false}}}]}""", new[] { "'Box'", "overrides", "Lid" } },
        { "action on a missing method", """{"objects": [{"name": "A", "components": [{"type": "Gadget", "OnPoke": [{"target": "A", "component": "Gadget", "method": "Pok"}]}]}]}""", new[] { "Gadget.OnPoke[0].method", "Pok" } },
        { "action on a missing target", """{"objects": [{"name": "A", "components": [{"type": "Gadget", "OnPoke": [{"target": "B", "component": "Gadget", "method": "Poke"}]}]}]}""", new[] { "Gadget.OnPoke[0].target", "'B'" } },
        { "template holding a copy of itself", """{"objects": [{"template": "loop"}]}""", new[] { "templates/loop.template.json", "'Loop/loop'", "copy of itself" } },
        { "broken template", """{"objects": [{"template": "bad"}]}""", new[] { "templates/bad.template.json", "'Bad'", "Marker.Nope" } },
        { "wrong value deep inside a list", """{"objects": [{"name": "A", "components": [{"type": "Gadget", "Steps": [{"Where": {"ref": 5}}]}]}]}""", new[] { "'A'", "Gadget.Steps[0].Where.ref" } },
        { "name that escapes the content folder", """{"objects": [{"template": "../scenes/good"}]}""", new[] { "'template'", "bare file name" } },
    };

    [Theory]
    [MemberData(nameof(BrokenDocuments))]
    public void A_broken_document_stops_the_load_naming_file_object_and_field_and_the_old_scene_stays(string name, string broken, string[] expected)
    {
        using var content = new ContentFixture(
            ("scenes/good.scene.json", """{"objects": [{"name": "Keeper", "components": [{"type": "Gadget"}]}]}"""),
            ("scenes/broken.scene.json", broken),
            ("templates/box.template.json", """{"name": "Box", "children": [{"name": "Base"}]}"""),
            ("templates/bad.template.json", """{"name": "Bad", "components": [{"type": "Marker", "Nope": 1}]}"""),
            ("templates/loop.template.json", """{"name": "Loop", "children": [{"template": "loop"}]}"""),
            ("assets/skin.asset.json", """{"type": "Material"}"""),
            ("assets/misspelt.asset.json", """{"type": "Material", "shader": "unlti"}"""));
        var (host, _) = content.Open();
        // A good scene is loaded first, so there is something to keep when the broken one fails.
        Assert.True(host.World.LoadSceneNow("good"));
        var keeper = host.World.Find("Keeper")!;

        using var log = host.World.Log.Capture();
        // The case's name is the assertion message, which tells the rows apart when one loads by
        // mistake.
        Assert.False(host.World.LoadSceneNow("broken"), name);

        // One fault must give exactly one error, and that one message must hold all the expected
        // fragments.
        var error = Assert.Single(log.Errors).Text;
        foreach (var part in expected) Assert.Contains(part, error);
        Assert.Equal("good", host.World.Scene.Name);
        // The same instance must still be there: a scene thrown away and loaded again would have
        // the right name but a new Keeper.
        Assert.Same(keeper, host.World.Find("Keeper"));
        Assert.False(keeper.IsDestroyed);
    }

    // 3,000 templates each holding a copy of the next overflowed the stack: a crash no handler can catch.
    [Theory]
    [InlineData("children")]
    [InlineData("field")]
    public void A_template_chain_deeper_than_the_cap_fails_the_load_naming_the_chain(string how)
    {
        using var content = new ContentFixture(
            ("scenes/good.scene.json", """{"objects": []}"""),
            ("scenes/deep.scene.json", """{"objects": [{"template": "t0"}]}"""));
        // Each template names the next, either as a child or through a field, since both ways make
        // the reader go one level deeper. The last one names t3000, which does not exist, so a
        // reader without a cap would report something else. With three dollar signs only {{{i}}}
        // is filled in, and the shorter runs of braces stay as JSON.
        for (int i = 0; i < 3000; i++)
            content.Write($"templates/t{i}.template.json", how == "children"
                ? $$$"""{"name": "T{{{i}}}", "children": [{"template": "t{{{i + 1}}}"}]}"""
                : $$$"""{"name": "T{{{i}}}", "components": [{"type": "Gadget", "Spawn": {"template": "t{{{i + 1}}}"}}]}""");
        var (host, _) = content.Open();
        Assert.True(host.World.LoadSceneNow("good"));

        using var log = host.World.Log.Capture();
        Assert.False(host.World.LoadSceneNow("deep"));
        var error = Assert.Single(log.Errors).Text;
        // The number comes from the constant, but the end of the chain, t62 to t64, is written
        // out. A change to the cap means changing these names too. The middle of the chain is
        // shortened to dots.
        Assert.Contains($"templates nest more than {ContentLibrary.MaxTemplateDepth} deep: t0 > t1 > t2 > t3 > ... > t62 > t63 > t64", error);
        Assert.Equal("good", host.World.Scene.Name);
    }

    /// <summary>
    /// The index in the message counts from zero, so the second build entry is build[1]. The third
    /// case is a list with no first scene to start from, and the last lacks its closing brace and
    /// must name the line.
    /// </summary>
    [Theory]
    [InlineData("""{"build": ["first", "nowhere"]}""", "build[1]", "nowhere")]
    [InlineData("""{"build": ["first"], "named": ["gone"]}""", "named[0]", "gone")]
    [InlineData("""{"build": []}""", "build", "first scene")]
    [InlineData("""{"build": ["first"]""", "build.json", "line 1")]
    public void A_broken_build_list_fails_to_open_naming_the_entry(string buildJson, string field, string detail)
    {
        using var content = new ContentFixture(("scenes/first.scene.json", """{"objects": []}"""), ("build.json", buildJson));
        // Opening throws instead of logging and returning false, as a scene load does.
        var e = Assert.Throws<SceneLoadException>(() => content.Open());
        Assert.Contains("build.json", e.Message);
        Assert.Contains(field, e.Message);
        Assert.Contains(detail, e.Message);
    }

    [Fact]
    public void The_build_list_orders_the_build_and_every_scene_file_loads_by_name()
    {
        using var content = new ContentFixture(
            ("scenes/title.scene.json", """{"objects": [{"name": "Title"}]}"""),
            ("scenes/level.scene.json", """{"objects": [{"name": "Level"}]}"""),
            ("scenes/showcase.scene.json", """{"objects": [{"name": "Showcase"}]}"""),
            ("build.json", """{"build": ["title", "level"]}"""));
        var (host, library) = content.Open();
        var world = host.World;
        // Opening the content also registers the library with the world as a service.
        Assert.Same(library, world.GetService<ContentLibrary>());
        // The showcase file exists but is not in the list, so it is not part of the build order.
        Assert.Equal(new[] { "title", "level" }, world.Scenes.Build.Select(s => s.Name));
        Assert.True(world.LoadSceneNow("showcase"));
        // A scene outside the build list loads by its name and has a build index of -1.
        Assert.Equal((-1, "Showcase"), (world.Scene.BuildIndex, world.Scene.RootObjects[0].Name));
        world.LoadScene(1);
        // LoadScene only asks for the change, which is made during the next step; LoadSceneNow has
        // loaded the scene when it returns.
        host.Step();
        Assert.Equal((1, "Level"), (world.Scene.BuildIndex, world.Scene.RootObjects[0].Name));
    }

    [Fact]
    public void The_shipped_content_folder_opens_with_its_first_scene()
    {
        // Tests run from their output folder; the repository's content/ is found by walking up.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "content", ContentLibrary.BuildFile))) dir = dir.Parent;
        // The walk ends with null at the top of the file system if no parent folder holds the
        // build list.
        Assert.NotNull(dir);
        var world = new World();
        ContentLibrary.Open(world, Path.Combine(dir!.FullName, "content"));
        Assert.True(world.Scenes.Count > 0);
    }

    [Fact]
    public void A_failed_read_caches_nothing_that_points_at_the_broken_template()
    {
        // The two templates name each other, and outer also has a count that is not a number.
        // Reading outer leads into inner, which can be finished while it points at an outer that
        // then fails. Keeping that inner would leave a reference to a half-read template.
        using var content = new ContentFixture(
            ("templates/inner.template.json", """{"name": "Inner", "components": [{"type": "Gadget", "Spawn": {"template": "outer"}}]}"""),
            ("templates/outer.template.json", """{"name": "Outer", "components": [{"type": "Gadget", "Spawn": {"template": "inner"}, "Count": "x"}]}"""),
            ("scenes/main.scene.json", """{"objects": [{"template": "outer"}]}"""));
        var (host, library) = content.Open();
        Assert.False(host.World.LoadSceneNow(0));

        // Only outer is mended on disk, so the second load works if neither template was kept from
        // the failed one.
        content.Write("templates/outer.template.json", """{"name": "Outer", "components": [{"type": "Gadget", "Spawn": {"template": "inner"}, "Count": 4}]}""");
        Assert.True(host.World.LoadSceneNow(0));
        var outer = library.GetTemplate("outer");
        Assert.Equal(4, outer.GetComponent<Gadget>()!.Count); // read afresh, not the half-read one
        // Checks both directions of the loop: each template must point at the very instance the
        // library now hands out. An inner left over from the failed load would still hold the old
        // outer.
        Assert.Same(outer, library.GetTemplate("inner").GetComponent<Gadget>()!.Spawn);
        Assert.Same(library.GetTemplate("inner"), outer.GetComponent<Gadget>()!.Spawn);
    }
}
