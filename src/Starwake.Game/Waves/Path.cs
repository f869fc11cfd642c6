/*
 * Holds the waypoint coordinates that Classic enemies fly along and publishes them as one list,
 * indexed by set number. Each set is a private array, and Awake puts the arrays into listPath in
 * numeric order. Until Awake has run the list is empty, so indexing it any earlier throws.
 * Placement.Prepare turns such a set into one enemy's points, mirroring or shifting each point by
 * the row's placement rule. The sets are therefore written once, and the other side's flight is
 * computed from them.
 */
using Starwake.Engine;

namespace Starwake.Game.Waves;

/// <summary>
/// The sixteen fixed waypoint sets of Classic flights, in world units (x right, y up, z 0). Readers copy points out
/// of <see cref="listPath"/> and never write into the arrays.
/// </summary>
public sealed class Path : Component
{
    /// <summary>Number of waypoint sets.</summary>
    public const int SetCount = 16;
    /// <summary>
    /// Enters at the top right and leaves at the top left, crossing itself near x 0. The order of
    /// the points is the flight direction; Placement keeps it and changes only coordinates.
    /// </summary>
    private readonly Vec3[] waypoints0 = [new(4f, 5f, 0f), new(2.5f, 3.5f, 0f), new(1.25f, 2.288093f, 0f), new(-0.1772872f, 0.4653797f, 0f), new(-1.227839f, -1.287825f, 0f), new(-0.221609f, -3.047079f, 0f), new(1.094873f, -1.401654f, 0f), new(0.1551273f, 0.4210579f, 0f), new(-1.25f, 2.021114f, 0f), new(-2.5f, 3.5f, 0f), new(-4f, 5f, 0f)];
    /// <summary>
    /// Ends at (1, 3), inside the curve it has drawn, rather than at an outer edge as set 0 does.
    /// </summary>
    private readonly Vec3[] waypoints1 = [new(4f, 3f, 0f), new(2.5f, 2f, 0f), new(1f, 1f, 0f), new(0f, 0f, 0f), new(-1f, 1f, 0f), new(-1f, 2.5f, 0f), new(0f, 4f, 0f), new(1f, 3f, 0f)];
    private readonly Vec3[] waypoints2 = [new(4f, 3f, 0f), new(2.5f, 2f, 0f), new(1f, 1f, 0f), new(-1f, 1f, 0f), new(-2.5f, 2f, 0f), new(-4f, 3f, 0f)];
    /// <summary>
    /// The first and last points are both (4, 5), so the flight leaves where it came in. Points
    /// such as (0, 1.5) and (0, 4) occur twice on purpose of the crossing loops; dropping one as a
    /// duplicate would change the curve.
    /// </summary>
    private readonly Vec3[] waypoints3 = [new(4f, 5f, 0f), new(2.5f, 3.5f, 0f), new(0f, 1.5f, 0f), new(-1.5f, -1f, 0f), new(-0.5f, -4f, 0f), new(0.5f, -4f, 0f), new(1.5f, -1f, 0f), new(0f, 1.5f, 0f), new(-1.5f, 3.5f, 0f), new(0f, 4f, 0f), new(1.5f, 3.5f, 0f), new(2f, 2f, 0f), new(1.5f, -1f, 0f), new(-1.5f, -1f, 0f), new(-2f, 2f, 0f), new(0f, 4f, 0f), new(4f, 5f, 0f)];
    private readonly Vec3[] waypoints4 = [new(3f, 3f, 0f), new(2f, 3f, 0f), new(1f, 2.5f, 0f), new(0f, 2f, 0f), new(-1f, 1.5f, 0f), new(-2f, 1f, 0f), new(-3f, 1f, 0f)];
    /// <summary>
    /// Symmetric about x 0: point i and its counterpart from the end differ only in the sign of x.
    /// Mirroring x for the left spawner thus gives the same curve flown backwards.
    /// </summary>
    private readonly Vec3[] waypoints5 = [new(4f, 5f, 0f), new(2.5f, 4f, 0f), new(1f, 2f, 0f), new(1.5f, 0f, 0f), new(2f, -2f, 0f), new(1f, -4f, 0f), new(-1f, -4f, 0f), new(-2f, -2f, 0f), new(-1.5f, 0f, 0f), new(-1f, 2f, 0f), new(-2.5f, 4f, 0f), new(-4f, 5f, 0f)];
    private readonly Vec3[] waypoints6 = [new(1f, -6f, 0f), new(2f, -4f, 0f), new(1.5f, -2f, 0f), new(0.5f, 0f, 0f), new(-1f, 2f, 0f), new(-2f, 3.5f, 0f), new(-1f, 4.5f, 0f), new(0f, 4f, 0f), new(1f, 4.5f, 0f), new(2f, 3.5f, 0f), new(1f, 2f, 0f), new(-0.5f, 0f, 0f), new(-1.5f, -2f, 0f), new(-2f, -4f, 0f), new(-1f, -6f, 0f)];
    private readonly Vec3[] waypoints7 = [new(1f, -6f, 0f), new(2f, -5f, 0f), new(1.5f, -2f, 0f), new(0.5f, 0.5f, 0f), new(-1f, 0.5f, 0f), new(-2f, -2f, 0f), new(-1.5f, -4f, 0f), new(0.5f, -3f, 0f), new(1.5f, -1f, 0f), new(1f, 0f, 0f), new(1.5f, 2f, 0f), new(2f, 4f, 0f), new(1f, 4.5f, 0f), new(-1f, 3.5f, 0f), new(-0.5f, 1f, 0f), new(-1f, -1.5f, 0f), new(-1.5f, -4f, 0f), new(-2f, -6f, 0f)];
    private readonly Vec3[] waypoints8 = [new(4f, 5f, 0f), new(2.5f, 4.5f, 0f), new(1f, 3.5f, 0f), new(0.5f, 2.5f, 0f), new(1f, 1f, 0f), new(2f, 2f, 0f), new(1.5f, 3.5f, 0f), new(0.5f, 4.5f, 0f)];
    private readonly Vec3[] waypoints9 = [new(4f, 5f, 0f), new(2f, 4f, 0f), new(0f, 3f, 0f), new(-2f, 2f, 0f), new(-4f, 1f, 0f), new(-2f, 0f, 0f), new(0f, -1f, 0f), new(2f, -2f, 0f), new(4f, -3f, 0f)];
    /// <summary>
    /// Runs from y 8.6 down to y -7.4 with x below 0 throughout. Under placement rule 5 the
    /// sideways step is measured from the first x: with width 6 and 4 enemies in the row, enemy 1
    /// shifts by (3 + 1.542) / 4, about 1.14.
    /// </summary>
    private readonly Vec3[] waypoints10 = [new(-1.542058f, 8.624509f, 0f), new(-1.810019f, 6.134484f, 0f), new(-2.092448f, 3.110723f, 0f), new(-1.171749f, 0.3409861f, 0f), new(-2.158933f, -1.840303f, 0f), new(-1.493177f, -4.398856f, 0f), new(-2.906202f, -7.366448f, 0f)];
    private readonly Vec3[] waypoints11 = [new(4f, -4f, 0f), new(2.5f, -3f, 0f), new(0f, -2f, 0f), new(-2f, 0f, 0f), new(-2f, 2f, 0f), new(0f, 4f, 0f), new(2f, 2f, 0f), new(1f, -2f, 0f), new(-1f, -6f, 0f)];
    /// <summary>
    /// A level sweep at y 3.5 from x 2 to x -2 and back.
    /// </summary>
    private readonly Vec3[] waypoints12 = [new(2f, 3.5f, 0f), new(0f, 3.5f, 0f), new(-2f, 3.5f, 0f), new(0f, 3.5f, 0f), new(2f, 3.5f, 0f)];
    /// <summary>
    /// A circle of radius 2 around (0, 2), in 30 degree steps counterclockwise from the top: the
    /// second point is (-2 sin 30, 2 + 2 cos 30) = (-1, 3.732). The first point is repeated at the
    /// end to close it.
    /// </summary>
    private readonly Vec3[] waypoints13 = [new(0f, 4f, 0f), new(-1f, 3.732f, 0f), new(-1.73f, 3f, 0f), new(-2f, 2f, 0f), new(-1.73f, 1f, 0f), new(-1f, 0.268f, 0f), new(0f, 0f, 0f), new(1f, 0.268f, 0f), new(1.73f, 1f, 0f), new(2f, 2f, 0f), new(1.73f, 3f, 0f), new(1f, 3.732f, 0f), new(0f, 4f, 0f)];
    private readonly Vec3[] waypoints14 = [new(4.606626f, 5.462327f, 0f), new(2.411711f, 4.791504f, 0f), new(0.583168f, 3.662116f, 0f), new(-0.6499501f, 2.213881f, 0f), new(-0.5318242f, 0.5601263f, 0f), new(0.6494277f, -0.2667512f, 0f), new(1.712556f, 0.7963771f, 0f), new(0.1217353f, 2.031873f, 0f), new(-1.713078f, 0.9145022f, 0f), new(-2.458405f, -1.1463f, 0f), new(-1.763859f, -3.180326f, 0f), new(0.3197792f, -4.370978f, 0f), new(2.800298f, -3.378768f, 0f), new(4.784717f, -1.543183f, 0f)];
    private readonly Vec3[] waypoints15 = [new(2.830784f, -6.986799f, 0f), new(2.654043f, -5.263566f, 0f), new(2.345865f, -2.847935f, 0f), new(1.593592f, -4.424043f, 0f), new(-0.7493564f, -4.42068f, 0f), new(-1.587759f, -3.104082f, 0f), new(-1.897058f, -1.507803f, 0f), new(-1.101719f, 0.5247277f, 0f), new(0.6215127f, 1.629363f, 0f), new(2.283258f, 2.721217f, 0f), new(1.723064f, 4.413424f, 0f), new(0.04248238f, 5.160349f, 0f)];

    /// <summary>Entry i is waypoint set i; filled when the component is created.</summary>
    public List<Vec3[]> listPath = new();

    public override void Awake()
    {
        // A second call would append the sets again and double the list, so a filled list is left
        // alone.
        if (listPath.Count > 0) return;
        // The position in the list is the set number, so reordering these calls would send enemies
        // along other paths. The list holds the arrays themselves, not copies.
        listPath.Add(waypoints0);
        listPath.Add(waypoints1);
        listPath.Add(waypoints2);
        listPath.Add(waypoints3);
        listPath.Add(waypoints4);
        listPath.Add(waypoints5);
        listPath.Add(waypoints6);
        listPath.Add(waypoints7);
        listPath.Add(waypoints8);
        listPath.Add(waypoints9);
        listPath.Add(waypoints10);
        listPath.Add(waypoints11);
        listPath.Add(waypoints12);
        listPath.Add(waypoints13);
        listPath.Add(waypoints14);
        listPath.Add(waypoints15);
    }
}
