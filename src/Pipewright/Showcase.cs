/*
 * Builds a demonstration scene entirely in code: a camera, rows of coloured shapes, a sprite, a
 * line, particles and a small user interface. The scene source holds the build method as a
 * delegate, which fills whatever scene it is handed and keeps no state between calls. Two helpers
 * create the meshes and the interface elements and return the new object, so the caller can add to
 * it.
 */
using System.Numerics;
using Pipewright.Engine;

namespace Pipewright;

/// <summary>Every renderer kind and UI element in one scene, for people and for window tests.</summary>
public static class Showcase
{
    public static readonly SceneSource Scene = new CodeScene("showcase", Build);

    static void Build(Scene scene)
    {
        var cam = scene.CreateObject("Main Camera");
        // The world objects below lie at z = 0, ten units from the camera along Z.
        cam.Node.Position = new Vector3(0, 0, -10);
        var camera = cam.AddComponent<Camera>();
        camera.Background = new Color(0.1f, 0.12f, 0.16f);

        // The grid has columns at x = -2, 0 and 2 and rows at y = 4, 2.3 and 0.8. Rows are only
        // 1.7 and 1.5 apart, so a larger scale eats into the gaps.
        Shape(scene, "Box", Primitive.Box, new(-2, 4, 0), new Color(0.9f, 0.1f, 0.1f), "unlit");
        Shape(scene, "Sphere", Primitive.Sphere, new(0, 4, 0), new Color(0.2f, 0.8f, 0.2f));
        Shape(scene, "Cylinder", Primitive.Cylinder, new(2, 4, 0), new Color(0.2f, 0.4f, 0.95f), scale: 0.6f);
        Shape(scene, "Capsule", Primitive.Capsule, new(-2, 2.3f, 0), new Color(0.95f, 0.85f, 0.2f), scale: 0.6f);
        Shape(scene, "Cone", Primitive.Cone, new(0, 2.3f, 0), new Color(0.95f, 0.5f, 0.1f));
        var torus = Shape(scene, "Torus", Primitive.Torus, new(2, 2.3f, 0), new Color(0.2f, 0.85f, 0.85f), scale: 1.4f);
        torus.Node.EulerAngles = new Vector3(-60, 0, 0);
        Shape(scene, "Quad", Primitive.Quad, new(-2, 0.8f, 0), Color.White, "unlit");

        // Fills the middle cell of the third row, between the quad and the faded box.
        var sprite = scene.CreateObject("Sprite");
        sprite.Node.Position = new Vector3(0, 0.8f, 0);
        var s = sprite.AddComponent<SpriteRenderer>();
        s.Color = new Color(0.85f, 0.2f, 0.85f);

        var fading = Shape(scene, "Faded Box", Primitive.Box, new(2, 0.8f, 0), new Color(0.9f, 0.9f, 0.9f), "unlit");
        // The helper adds a mesh renderer to each shape, so the lookup cannot be null here. The
        // property name is a plain string, so the compiler will not catch a misspelling.
        fading.GetComponent<MeshRenderer>()!.PropertyBlock.SetFloat("_Alpha", 0.4f);

        var line = scene.CreateObject("Line");
        var l = line.AddComponent<LineRenderer>();
        l.UseWorldSpace = true;
        l.SetPositions(new[] { new Vector3(-2.5f, -0.5f, 0), new Vector3(0, -0.2f, 0), new Vector3(2.5f, -0.5f, 0) });
        l.StartWidth = 0.4f;
        l.EndWidth = 0.1f;
        l.Color = new Color(1f, 0.95f, 0.3f);

        var sparks = scene.CreateObject("Sparks");
        sparks.Node.Position = new Vector3(0, -2f, 0);
        // Turns the object's +Z axis to point up, along +Y.
        sparks.Node.EulerAngles = new Vector3(-90, 0, 0);
        var p = sparks.AddComponent<ParticleEffect>();
        p.PlayOnCreate = true;
        p.Color = new Color(1f, 0.8f, 0.2f);
        // The fourth number is alpha: particles end fully transparent, not just red.
        p.EndColor = new Color(1f, 0.2f, 0.1f, 0f);
        p.Speed = 1.5f;
        p.Size = 0.15f;

        // Parent of the elements below, apart from the label, which hangs under the button.
        var canvasObject = scene.CreateObject("Canvas");
        canvasObject.AddComponent<UiRect>();
        canvasObject.AddComponent<Canvas>();

        var title = UiObject(scene, canvasObject, "Title", new(0.5f, 1f), new(0, -110), new(1000, 160));
        var text = title.AddComponent<UiText>();
        text.Text = "Pipewright";
        text.FontSize = 110;

        // The lower three share the bottom-middle anchor, at heights 140, 320 (the button) and 520
        // (the slider). The steps of 180 and 200 exceed each element's height, so they do not
        // overlap.
        var bar = UiObject(scene, canvasObject, "Progress", new(0.5f, 0f), new(0, 140), new(800, 40));
        var image = bar.AddComponent<UiImage>();
        image.Color = new Color(0.95f, 0.55f, 0.15f);
        image.FillAmount = 0.6f;
        image.CornerRadius = 10;

        var slider = UiObject(scene, canvasObject, "Volume", new(0.5f, 0f), new(0, 520), new(800, 60));
        var sl = slider.AddComponent<UiSlider>();
        sl.Color = new Color(0.35f, 0.35f, 0.4f);
        sl.Value = 0.5f;

        var play = UiObject(scene, canvasObject, "Play", new(0.5f, 0f), new(0, 320), new(600, 160));
        var button = play.AddComponent<UiButton>();
        button.Color = new Color(0.2f, 0.6f, 0.3f);
        // A child of the button with the same size and no offset, so it covers the button; resize
        // both together.
        var label = UiObject(scene, play, "Label", new(0.5f, 0.5f), Vector2.Zero, new(600, 160));
        var labelText = label.AddComponent<UiText>();
        labelText.Text = "Play";
        labelText.FontSize = 80;
    }

    /// <summary>
    /// Makes a new material on each call, so recolouring one shape's material leaves the others
    /// alone.
    /// </summary>
    static SceneObject Shape(Scene scene, string name, Primitive shape, Vector3 position, Color color, string shader = "lit", float scale = 1f)
    {
        var o = scene.CreateObject(name);
        o.Node.Position = position;
        o.Node.LocalScale = Vector3.One * scale;
        var r = o.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.SharedMaterial = new Material { Name = name, Shader = shader, Color = color };
        return o;
    }

    /// <summary>
    /// Both anchors get the same point, given as a fraction of the parent: (0.5, 1) is the middle
    /// of the top edge, which is why the title's offset is negative.
    /// </summary>
    static SceneObject UiObject(Scene scene, SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = scene.CreateObject(name, parent);
        var rect = o.AddComponent<UiRect>();
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.Position = position;
        rect.Size = size;
        return o;
    }
}
