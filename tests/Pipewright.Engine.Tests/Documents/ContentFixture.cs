/*
 * Gives document tests a disposable content folder and the types their JSON can name. A test
 * passes relative paths and texts to ContentFixture, calls Open to get a headless host and its
 * library, and may call Write again later to change a file on disk. Gadget, Marker, Tuning and
 * Step are the targets whose fields the documents fill, and the tests read those fields back.
 */
using System.Numerics;
using Pipewright.Engine;

namespace Pipewright.Engine.Tests.Documents;

/// <summary>A content folder in a temporary directory, filled by the test, opened into a headless world.</summary>
internal sealed class ContentFixture : IDisposable
{
    /// <summary>
    /// Documents name components by type name, so this assembly's component types must be
    /// registered before a folder is opened. A static constructor does it once, ahead of the first
    /// instance.
    /// </summary>
    static ContentFixture() => ComponentTypes.Register(typeof(ContentFixture).Assembly);

    public ContentFixture(params (string Path, string Text)[] files)
    {
        // The random part keeps tests that run side by side out of each other's folders.
        Directory = Path.Combine(Path.GetTempPath(), "pipewright-docs-" + Guid.NewGuid().ToString("N"));
        System.IO.Directory.CreateDirectory(Directory);
        foreach (var (path, text) in files) Write(path, text);
    }

    /// <summary>
    /// This property hides the System.IO class of the same name, which is why calls to that class
    /// are written out in full.
    /// </summary>
    public string Directory { get; }

    public void Write(string path, string text)
    {
        var full = Path.Combine(Directory, path);
        System.IO.Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    /// <summary>Opens the folder; build.json defaults to every scene written, in the order given.</summary>
    public (HeadlessHost Host, ContentLibrary Library) Open()
    {
        // A build.json supplied by the test wins. Otherwise the scenes folder must exist, and its
        // names are listed sorted: good and broken become ["broken", "good"], so index 0 is broken
        // whatever order they were passed in.
        if (!File.Exists(Path.Combine(Directory, "build.json")))
        {
            var scenes = System.IO.Directory.GetFiles(Path.Combine(Directory, "scenes"), "*.scene.json")
                .Select(f => $"\"{Path.GetFileName(f)[..^".scene.json".Length]}\"").Order();
            Write("build.json", $"{{\"build\": [{string.Join(", ", scenes)}]}}");
        }
        var host = new HeadlessHost();
        return (host, ContentLibrary.Open(host.World, Directory));
    }

    public void Dispose()
    {
        // A folder that can't be deleted because of an IOException is left behind, so cleanup
        // doesn't fail a test that passed.
        try { System.IO.Directory.Delete(Directory, recursive: true); } catch (IOException) { }
    }
}

public enum Mood { Calm, Angry }

[Flags]
public enum Sides { None = 0, Left = 1, Right = 2 }

/// <summary>A record kept as an asset.</summary>
public sealed class Tuning
{
    public int Lives;
    public float Gravity;
    public SceneObject[] Pieces = Array.Empty<SceneObject>();
    public Material? Skin;
}

/// <summary>A nested plain value.</summary>
public sealed class Step
{
    public string Label = "";
    public float At;
    public SceneObject? Where;
}

/// <summary>A component with a field of every kind a document can set.</summary>
public sealed class Gadget : Component
{
    public int Count;
    public long Big;
    public byte Small;
    public float Speed;
    public double Precise;
    public string Label = "";
    public bool On;
    public Mood Mood;
    public Sides Sides;
    /// <summary>
    /// Starts at 5 so that a null written in a document can be told from a field that was never
    /// touched.
    /// </summary>
    public int? Maybe = 5;
    public Vector2 Flat;
    public Vector3 Spot;
    public Vector4 Wide;
    public Quaternion Turn = Quaternion.Identity;
    public Quaternion RawTurn = Quaternion.Identity;
    public Color Tint;
    public Color Hex;
    public int[] Numbers = Array.Empty<int>();
    public List<string> Words = new();
    public List<Step> Steps = new();
    public SceneObject? Other;
    public Gadget? Peer;
    public Node? Anchor;
    public List<SceneObject> Many = new();
    public SceneObject? Spawn;
    public Tuning? Tuning;
    public Material? Look;
    public ActionList OnPoke = new();
#pragma warning disable CS0649 // set by documents, or (the unmarked one) refused by them
    /// <summary>
    /// The mark lets a document set this private field; the one below has no mark, and naming it in
    /// a document is an error.
    /// </summary>
    [SceneField] int _secret;
    int _unmarked;
#pragma warning restore CS0649

    public int Secret => _secret;
    public int Unmarked => _unmarked;
    public int Pokes;

    /// <summary>
    /// Bound actions find this method by its name, and the counter shows how often, and on which
    /// copy, it ran.
    /// </summary>
    public void Poke() => Pokes++;
    public void Fire() => OnPoke.Invoke(World.Log);
}

/// <summary>A second component kind, for component references and added components.</summary>
public sealed class Marker : Component
{
    public string Note = "";
}
