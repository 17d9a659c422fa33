using System.Numerics;
using Pipewright.Engine;
using Pipewright.Game.Frame;

namespace Pipewright.Game.GridPrototype;

/// <summary>
/// The grid's geometry: the world constants every part of the prototype reads, the ring of boundary
/// blocks, and a parity snapping rule for pieces.
/// <para>
/// Board conventions: the board lies in the plane x = <see cref="X"/>; world y is its vertical axis and
/// world z its horizontal one. "up" is +y, "down" −y, "left" +z and "right" −z. Fixed pieces and runners
/// stand at x = <see cref="X"/>, boundary blocks at <see cref="X"/> + 0.2, a dragged piece at
/// <see cref="X"/> − 0.6.
/// </para>
/// </summary>
public sealed class CellCreate : InjectedMono
{
    /// <summary>The boundary block template.</summary>
    public SceneObject? collisionObject;

    /// <summary>
    /// Build the boundary as a ring just outside the board's own cells (tagged "Plane", one unit apart)
    /// instead of the reference layout, leaving open the cells of the finish and the runner's start.
    /// </summary>
    public bool ringAtBoard;

    /// <summary>The pitch of the boundary layout.</summary>
    public static readonly float sizeCell = 1.88f;

    /// <summary>The board depth.</summary>
    public static readonly float X = 55.7f;

    /// <summary>Vertical reference of the boundary layout.</summary>
    public static readonly float Y = 4f;

    /// <summary>Horizontal reference of the boundary layout.</summary>
    public static readonly float Z = -6f;

    /// <summary>The depth of the boundary blocks.</summary>
    public float x = X + 0.2f;

    public const int SizeArr = 9;

    Pipe[] _pipes = Array.Empty<Pipe>();
    readonly List<Pipe> _startObjects = new();
    Vector3 positionStartObject;
    string tag = "";
    int k;
    bool evenOdd;
#pragma warning disable IDE0052, CS0414 // kept as the grid's cell table; nothing fills or reads it
    readonly Vector3[,] cells = new Vector3[SizeArr, SizeArr];
#pragma warning restore IDE0052, CS0414

    /// <summary>The tag of the piece snapped last.</summary>
    public string LastSnappedTag => tag;

    /// <summary>The doubled coordinate computed last while snapping.</summary>
    public int LastDoubled => k;

    /// <summary>Every piece found at start-up.</summary>
    public IReadOnlyList<Pipe> Pipes => _pipes;

    public override void OnSyncAfterStart()
    {
        evenOdd = false;
        _pipes = World.FindAll<Pipe>().ToArray();
        foreach (var pipe in _pipes) _startObjects.Add(pipe);
        CreatingBoundaries();
        CorrectPositionStartObjects();
    }

    /// <summary>
    /// The 72 boundary blocks: the right wall, the left wall, the upper band and the lower band, each
    /// block unturned. Rows and columns are counted with integers, so every arithmetic gives three band
    /// rows and nine band columns.
    /// </summary>
    public void CreatingBoundaries()
    {
        if (collisionObject == null)
        {
            World.Log.Warning($"{this}: no boundary block template in 'collisionObject'; the board has no boundary.");
            return;
        }
        var positions = ringAtBoard ? RingPositions() : BoundaryPositions(x);
        foreach (var position in positions) World.Instantiate(collisionObject, position, Quaternion.Identity);
    }

    /// <summary>The ring one cell outside the board's cells, at the blocks' depth, without the finish's and the runners' cells.</summary>
    public List<Vector3> RingPositions()
    {
        var ring = new List<Vector3>();
        int minY = int.MaxValue, maxY = int.MinValue, minZ = int.MaxValue, maxZ = int.MinValue;
        foreach (var cell in World.FindWithTag("Plane"))
        {
            if (cell == Object || cell.GetComponent<Collider>() == null) continue;
            var c = GridReferee.CellOf(cell.Node.Position);
            minY = Math.Min(minY, c.Y); maxY = Math.Max(maxY, c.Y);
            minZ = Math.Min(minZ, c.Z); maxZ = Math.Max(maxZ, c.Z);
        }
        if (minY > maxY) return ring;
        var open = new HashSet<(int, int)>();
        foreach (var finish in World.FindAll<Finish>()) open.Add(GridReferee.CellOf(finish.Node.Position));
        foreach (var runner in World.FindAll<StartToEnd>()) open.Add(GridReferee.CellOf(runner.Node.Position));
        for (int y = minY - 1; y <= maxY + 1; y++)
            for (int z = minZ - 1; z <= maxZ + 1; z++)
            {
                bool edge = y == minY - 1 || y == maxY + 1 || z == minZ - 1 || z == maxZ + 1;
                if (edge && !open.Contains((y, z))) ring.Add(new Vector3(x, y, z));
            }
        return ring;
    }

    /// <summary>Where the boundary blocks stand, in the order they are created.</summary>
    public static IEnumerable<Vector3> BoundaryPositions(float depth)
    {
        float s = sizeCell;
        for (int j = 0; j < SizeArr; j++) yield return new Vector3(depth, Y - j * s, Z - s);
        for (int j = 0; j < SizeArr; j++) yield return new Vector3(depth, -Y + j * s, Z + SizeArr * s);
        // A band's columns run from Z − 3s while short of −Z − s: nine of them. Its rows run from 3s beyond
        // ±Y back towards it while short of it: three (the fourth would land on ±Y itself).
        const int columns = 9, rows = 3;
        for (int i = 0; i < columns; i++)
            for (int r = rows; r >= 1; r--) yield return new Vector3(depth, Y + r * s, Z - 3 * s + i * s);
        for (int i = 0; i < columns; i++)
            for (int r = rows; r >= 1; r--) yield return new Vector3(depth, -Y - r * s, Z - 3 * s + i * s);
    }

    /// <summary>Marks every piece present at start-up as fixed, in the order found.</summary>
    public void CorrectPositionStartObjects()
    {
        foreach (var pipe in _startObjects) pipe.SetStartPipeTrue();
    }

    /// <summary>
    /// One axis of the snapping rule: <paramref name="k"/> is a doubled, truncated coordinate; it must be
    /// even when <paramref name="b"/> equals <c>evenOdd</c> and odd otherwise, and moves one step away from
    /// zero when it is not. Returns half of it.
    /// </summary>
    public float Rounding(int k, bool b)
    {
        bool wantEven = b == evenOdd;
        bool isEven = k % 2 == 0;
        if (isEven != wantEven) k += k >= 0 ? 1 : -1;
        return k * 0.5f;
    }

    /// <summary>Snaps a piece onto the one-unit lattice its figure asks for, at the board depth.</summary>
    public void CorrectPosition(Pipe obj)
    {
        tag = obj.Object.Tag;
        positionStartObject = obj.Node.Position;
        var f = obj.figure;
        bool lying = Is(f, 2, -1, 0, -1, 2) || Is(f, 1, -1, 0, -1, 1);
        bool standing = Is(f, -1, 2, 0, 2, -1) || Is(f, -1, 1, 0, 1, -1);
        if (lying || standing)
        {
            positionStartObject.Z = Snap(positionStartObject.Z, lying);
            positionStartObject.Y = Snap(positionStartObject.Y, standing);
        }
        else
        {
            positionStartObject.Y = Snap(positionStartObject.Y, false);
            positionStartObject.Z = Snap(positionStartObject.Z, false);
        }
        positionStartObject.X = X;
        obj.Node.Position = positionStartObject;
    }

    float Snap(float coordinate, bool halfUnit)
    {
        k = (int)MathF.Truncate(2f * coordinate);
        return Rounding(k, halfUnit);
    }

    static bool Is(int[] f, int a, int b, int c, int d, int e) =>
        f.Length == Pipe.size && f[0] == a && f[1] == b && f[2] == c && f[3] == d && f[4] == e;

    public List<Pipe> GetStartObjects() => _startObjects;

    public void SetStartObjects(Pipe obj) => _startObjects.Add(obj);
}
