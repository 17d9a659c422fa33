using Pipewright.Engine;
using Pipewright.Game.Frame;

namespace Pipewright.Game.GridPrototype;

/// <summary>
/// A piece of the grid prototype. Its kind is its object's tag; its figure says which sides are open and
/// how far the piece reaches on each: left end (+z), up end (+y), centre, down end (−y), right end (−z).
/// An end is −1 when closed, else the reach in whole cells; the centre is 1 when the piece's middle is a
/// cell's middle, 0 when it lies on a cell border. A fixed piece stands on the board for good; a loose
/// one is being dragged or has just been dropped.
/// </summary>
public sealed class Pipe : InjectedMono
{
    public const int size = 5;

    /// <summary>The piece's turn in the board plane, in whole degrees, recorded at start-up.</summary>
    public float rotationObject;

    bool startPipe;

    /// <summary>The figure; stored with the piece and replaced at start-up from its tag and turn.</summary>
    public int[] figure = Array.Empty<int>();

    ArraysAddPipes? _arraysAddPipes;
    GenerateButtons? _buttons;
    GridReferee? _referee;

    /// <summary>The tag's figures at 0, 90, 180 and 270 degrees, and at any other angle (null: keep the stored one).</summary>
    static readonly Dictionary<string, int[]?[]> Figures = new()
    {
        ["SmallPipe"] = Straight(new[] { -1, 0, 1, 0, -1 }, new[] { 0, -1, 1, -1, 0 }),
        ["Pipe1"] = Straight(new[] { -1, 1, 0, 1, -1 }, new[] { 1, -1, 0, -1, 1 }),
        ["MediumPipe"] = Straight(new[] { -1, 1, 0, 1, -1 }, new[] { 1, -1, 0, -1, 1 }),
        ["LargePipe"] = Straight(new[] { -1, 1, 1, 1, -1 }, new[] { 1, -1, 1, -1, 1 }),
        ["ExtraLargePipe"] = Straight(new[] { -1, 2, 0, 2, -1 }, new[] { 2, -1, 0, -1, 2 }),
        ["FoldedPipe"] = new int[]?[] { new[] { -1, 0, 1, -1, 0 }, new[] { 0, 0, 1, -1, -1 }, new[] { 0, -1, 1, 0, -1 }, new[] { -1, -1, 1, 0, 0 }, null },
        ["TriplePipe"] = new int[]?[] { new[] { -1, 0, 1, 0, 0 }, new[] { 0, 0, 1, -1, 0 }, new[] { 0, 0, 1, 0, -1 }, new[] { 0, -1, 1, 0, 0 }, null },
        ["QuadriplePipe"] = Straight(new[] { 0, 0, 1, 0, 0 }, new[] { 0, 0, 1, 0, 0 }),
    };

    static int[]?[] Straight(int[] upright, int[] turned) => new int[]?[] { upright, turned, upright, turned, turned };

    public override void OnSyncStart()
    {
        _buttons = World.FindFirst<GenerateButtons>();
        _arraysAddPipes = World.FindFirst<ArraysAddPipes>();
        _referee = World.FindFirst<GridReferee>();
        rotationObject = RecordedAngle(Node.EulerAngles.Z);
        SetArray();
        if (rotationObject == 180f) Node.Rotation = Rotations.Euler(0f, 90f, 180f);
    }

    /// <summary>
    /// The z angle with its fraction dropped. An angle that the platform reads back a hair below a whole
    /// degree (269.99998 for 270) counts as that degree; anything further off keeps the plain rule.
    /// </summary>
    public static float RecordedAngle(float zDegrees)
    {
        float whole = MathF.Round(zDegrees);
        if (MathF.Abs(zDegrees - whole) < 1e-3f) zDegrees = whole;
        if (zDegrees >= 360f) zDegrees -= 360f;
        return MathF.Abs(MathF.Truncate(zDegrees));
    }

    /// <summary>Sets the figure from the tag and the recorded angle (exact comparisons); every figure is a new array.</summary>
    public void SetArray()
    {
        if (!Figures.TryGetValue(Object.Tag, out var byAngle)) return;
        int column = rotationObject switch { 0f => 0, 90f => 1, 180f => 2, 270f => 3, _ => 4 };
        if (byAngle[column] is { } chosen) figure = (int[])chosen.Clone();
    }

    public void SetStartPipeTrue()
    {
        startPipe = true;
        _referee?.Fixed(this, byPlayer: false);
    }
    public void SetStartPipeFalse() => startPipe = false;
    public bool IsStartPipe() => startPipe;

    /// <summary>The object that carries the body of a collider (the collider's own object when it has none).</summary>
    internal static SceneObject BodyObject(Collider collider) => collider.AttachedBody?.Object ?? collider.Object;

    protected override void OnContactBegin(Contact contact)
    {
        if (!startPipe || BodyObject(contact.Other).GetComponent<Pipe>() is not { } other) return;
        if (other == this || other.IsDestroyed || other.startPipe) return;
        ArraysAddPipes.setPipes.Remove(other);
        _arraysAddPipes?.Puff(other.Node.Position);
        World.Destroy(other.Object);
    }

    protected override void OnDestroy() => _referee?.Gone(this);

    protected override void OnContactStay(Contact contact)
    {
        var body = BodyObject(contact.Other);
        if (body.Tag != "Plane") return;
        if (!startPipe)
        {
            startPipe = true;
            if (_buttons != null) _buttons.createNewButtons = true;
            _referee?.Fixed(this, byPlayer: true);
        }
        // A fixed piece takes the cell's place; other bodies (runners, neighbours, the finish) never pull it.
        var cell = body.Node.Position;
        if (Node.Position != cell) Node.Position = cell;
    }
}
