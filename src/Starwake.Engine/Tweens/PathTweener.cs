namespace Starwake.Engine.Tweens;

public enum PathType { Linear, CatmullRom }

/// <summary>TopDown2D turns about z only; Full3D may also tilt about x and y.</summary>
public enum PathMode { TopDown2D, Full3D }

/// <summary>
/// Follows a path from the entity's position through the given points at constant speed along the path.
/// Each segment is sampled in 10 subdivisions; every given point is a sample, so the path passes through all of them.
/// </summary>
public sealed class PathTweener : Tweener
{
    private const int Subdivisions = 10;
    private Entity _e;
    private Vec3[] _points;
    private PathType _type;
    private PathMode _mode;
    private Vec3[] _all = [];
    private bool _built; // the samples are this path's (a recycled tween keeps its last path's until it begins)
    // The arrays may be longer than the path (a recycled tween keeps its largest); the counts say what is in use.
    private int _pointCount, _sampleCount, _waypointCount;
    private Vec3[] _samples = [];
    private float[] _cumulative = [];
    private int[] _sampleOfWaypoint = [];
    private float _lookAhead = -1f;
    private Action<int>? _onWaypoint;
    private int _lastWaypoint = -1;

    internal PathTweener(Entity e, Vec3[] points, float duration, PathType type, PathMode mode) : base(e, duration)
    {
        _e = e;
        _points = points;
        _pointCount = points.Length;
        _type = type;
        _mode = mode;
    }

    // An ended tween made ahead (TweenRunner.Prepare) with arrays for paths of up to pointCapacity points.
    private PathTweener(int pointCapacity) : base(null, 0f)
    {
        _e = null!; // set by Set before the tween is handed out
        _points = new Vec3[pointCapacity];
        _all = new Vec3[pointCapacity + 1];
        _samples = new Vec3[pointCapacity * Subdivisions + 1];
        _cumulative = new float[pointCapacity * Subdivisions + 1];
        _sampleOfWaypoint = new int[pointCapacity + 1];
        _type = PathType.Linear;
    }

    /// <summary>A tween for the recycled list, its arrays sized for paths of up to <paramref name="pointCapacity"/> points.</summary>
    internal static PathTweener Reserved(int pointCapacity) => new(Math.Max(0, pointCapacity));

    /// <summary>Points the tween's arrays hold without growing (a recycled tween keeps its largest path's).</summary>
    internal int PointCapacity => _points.Length;

    /// <summary>A recycled path tween made fresh for <paramref name="points"/>, keeping its arrays where they are large enough.</summary>
    internal PathTweener Set(Entity e, IReadOnlyList<Vec3> points, PathType type, PathMode mode)
    {
        _e = e;
        _pointCount = points.Count;
        Fit(ref _points, _pointCount);
        for (int i = 0; i < _pointCount; i++) _points[i] = points[i];
        _type = type;
        _mode = mode;
        _lookAhead = -1f;
        _onWaypoint = null;
        _lastWaypoint = -1;
        _built = false;
        return this;
    }

    /// <summary>Turns local +x toward the direction of travel, looking <paramref name="lookAhead"/> (fraction of the path) ahead.</summary>
    public PathTweener SetLookAhead(float lookAhead) { _lookAhead = MathF.Max(0f, lookAhead); return this; }

    /// <summary>Called with the index of each waypoint reached (0 = the start position, 1 = the first given point…).</summary>
    public PathTweener OnWaypointChange(Action<int> callback) { _onWaypoint = callback; return this; }

    /// <summary>Total length of the sampled path in world units.</summary>
    public float PathLength => !_built || _sampleCount == 0 ? 0f : _cumulative[_sampleCount - 1];

    private static void Fit<T>(ref T[] array, int count)
    {
        if (array.Length < count) array = new T[count];
    }

    protected override void Begin()
    {
        Fit(ref _all, _pointCount + 1);
        var all = _all;
        all[0] = _e.Position;
        Array.Copy(_points, 0, all, 1, _pointCount);
        Build(all, _pointCount + 1);
        _lastWaypoint = -1;
        Fire(0);
    }

    protected override void Restart() { _lastWaypoint = -1; _e.Position = _samples[0]; Fire(0); }

    private void Build(Vec3[] all, int allCount)
    {
        _built = true;
        int segs = allCount - 1;
        if (segs <= 0)
        {
            _sampleCount = _waypointCount = 1;
            Fit(ref _samples, 1);
            Fit(ref _cumulative, 1);
            Fit(ref _sampleOfWaypoint, 1);
            _samples[0] = all[0];
            _cumulative[0] = 0f;
            _sampleOfWaypoint[0] = 0;
            return;
        }
        // Every entry in use is written below.
        _sampleCount = segs * Subdivisions + 1;
        _waypointCount = allCount;
        Fit(ref _samples, _sampleCount);
        Fit(ref _sampleOfWaypoint, _waypointCount);
        Fit(ref _cumulative, _sampleCount);
        for (int s = 0; s < segs; s++)
        {
            Vec3 p0 = all[Math.Max(s - 1, 0)], p1 = all[s], p2 = all[s + 1], p3 = all[Math.Min(s + 2, segs)];
            _sampleOfWaypoint[s] = s * Subdivisions;
            for (int k = 0; k < Subdivisions; k++)
            {
                float t = k / (float)Subdivisions;
                _samples[s * Subdivisions + k] = _type == PathType.CatmullRom ? CatmullRom(p0, p1, p2, p3, t) : Vec3.LerpUnclamped(p1, p2, t);
            }
        }
        _samples[_sampleCount - 1] = all[allCount - 1];
        _sampleOfWaypoint[segs] = _sampleCount - 1;
        _cumulative[0] = 0f;
        for (int i = 1; i < _sampleCount; i++) _cumulative[i] = _cumulative[i - 1] + Vec3.Distance(_samples[i - 1], _samples[i]);
    }

    private static Vec3 CatmullRom(Vec3 p0, Vec3 p1, Vec3 p2, Vec3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * ((2f * p1) + (-1f * p0 + p2) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (-1f * p0 + 3f * p1 - 3f * p2 + p3) * t3);
    }

    /// <summary>Point at fraction <paramref name="f"/> of the path's length.</summary>
    public Vec3 PointAt(float f, out int segmentSample)
    {
        float total = PathLength;
        if (total <= 0f) { segmentSample = 0; return _samples[0]; }
        float d = Math.Clamp(f, 0f, 1f) * total;
        int i = Array.BinarySearch(_cumulative, 0, _sampleCount, d);
        if (i < 0) i = ~i;
        i = Math.Clamp(i, 1, _sampleCount - 1);
        float a = _cumulative[i - 1], b = _cumulative[i];
        float u = b > a ? (d - a) / (b - a) : 1f;
        segmentSample = i - 1;
        return Vec3.LerpUnclamped(_samples[i - 1], _samples[i], u);
    }

    protected override void Apply(float p)
    {
        var pos = PointAt(p, out int sample);
        _e.Position = pos;
        if (_onWaypoint != null)
        {
            // Waypoints are reached in order; report each one passed since the last update.
            float d = Math.Clamp(p, 0f, 1f) * PathLength;
            for (int w = _lastWaypoint + 1; w < _waypointCount; w++)
            {
                if (_cumulative[_sampleOfWaypoint[w]] <= d + 1e-5f) Fire(w);
                else break;
            }
        }
        if (_lookAhead >= 0f) Orient(p, pos, sample);
    }

    private void Fire(int w)
    {
        if (w <= _lastWaypoint) return;
        _lastWaypoint = w;
        _onWaypoint?.Invoke(w);
    }

    private void Orient(float p, Vec3 pos, int sample)
    {
        Vec3 dir;
        if (_lookAhead > 0f && p + _lookAhead <= 1f) dir = PointAt(p + _lookAhead, out _) - pos;
        else dir = _samples[Math.Min(sample + 1, _sampleCount - 1)] - _samples[sample];
        if (dir.LengthSquared < 1e-12f && _sampleCount > 1) dir = _samples[_sampleCount - 1] - _samples[_sampleCount - 2];
        if (dir.LengthSquared < 1e-12f) return;
        if (_mode == PathMode.TopDown2D)
        {
            var e = _e.EulerAngles;
            _e.EulerAngles = new Vec3(e.X, e.Y, MathF.Atan2(dir.Y, dir.X) * Mathf.Rad2Deg);
        }
        else
        {
            float z = MathF.Atan2(dir.Y, MathF.Sqrt(dir.X * dir.X + dir.Z * dir.Z)) * Mathf.Rad2Deg;
            float y = MathF.Atan2(-dir.Z, dir.X) * Mathf.Rad2Deg;
            _e.EulerAngles = new Vec3(0f, y, z);
        }
    }
}
