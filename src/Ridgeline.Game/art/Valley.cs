using System.Numerics;
using Ridgeline.Engine;

namespace Ridgeline.Game.Art;

/// <summary>
/// A battlefield valley: a long valley running along +Z from the player's ridge, a road that
/// enters some 600 units away and winds up the valley floor to a checkpoint just below the ridge,
/// and mountains on both sides, all shaped by its <see cref="ValleyLayout"/>. One unit is about a
/// metre. Everything is made from the layout's seed, so the same valley comes out every run.
/// </summary>
public sealed partial class Valley
{
    /// <summary>Height of the valley floor below the ridge.</summary>
    public const float FloorY = 0f;
    /// <summary>How far the ridge stands above the floor in front of it.</summary>
    public const float RidgeHeight = 40f;
    public const float RoadWidth = 7f;
    public const float Length = 660f;

    static readonly Lazy<Valley> _meadow = new(() => new Valley(ValleyLayout.Meadow), LazyThreadSafetyMode.ExecutionAndPublication);
    static readonly Lazy<Valley> _canyon = new(() => new Valley(ValleyLayout.Canyon), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Mission 1's valley, also the menus' backdrop.</summary>
    public static Valley Default => _meadow.Value;

    /// <summary>The valley a mission is fought in, made once.</summary>
    public static Valley ForMission(int mission) => ValleyLayout.ForMission(mission) == ValleyLayout.Canyon ? _canyon.Value : _meadow.Value;

    /// <summary>The description this valley was made from.</summary>
    public readonly ValleyLayout layout;

    /// <summary>The ground: terrain mesh, collider and walk grid are made from it.</summary>
    public readonly HeightField terrain;
    /// <summary>Road centreline from where it enters the valley to the checkpoint, on the ground, about 4 units apart.</summary>
    public readonly Vector3[] road;
    /// <summary>Where the player stands: on the ridge top, <see cref="RidgeHeight"/> above the floor.</summary>
    public readonly Vector3 ridge;
    /// <summary>The road's end just below the player.</summary>
    public Vector3 checkpoint => road[^1];
    /// <summary>Where the road enters the valley.</summary>
    public Vector3 roadStart => road[0];

    readonly int _seed;
    readonly Lazy<MeshLod[]> _ground;
    /// <summary>Side of the square pieces the scenery placed by the scenes is batched into, so the view draws only the pieces it reaches.</summary>
    public const float ChunkSize = 160f;
    /// <summary>Distance from each height sample to the road (capped at <see cref="FarFromRoad"/>).</summary>
    readonly float[] _roadDistance;
    const float FarFromRoad = 40f;

    public Valley(ValleyLayout layout)
    {
        this.layout = layout;
        _seed = layout.Seed;
        const float cell = 5f;
        const int w = 161, d = 185;
        var origin = new Vector3(-400f, 0f, -220f);
        terrain = new HeightField(w, d, cell, origin);

        var centre = SampleRoadControl(layout.RoadControl, 3f);
        // ground without the road, then the road bed pressed into it
        for (int z = 0; z < d; z++)
            for (int x = 0; x < w; x++)
                terrain[x, z] = NaturalHeight(origin.X + x * cell, origin.Z + z * cell);

        _roadDistance = DistanceGrid(terrain, centre);
        var roadY = new float[centre.Length];
        for (int i = 0; i < centre.Length; i++) roadY[i] = NaturalHeight(centre[i].X, centre[i].Y) ;
        // the road bed follows the ground, smoothed along its length and never steeper than it can climb
        roadY = Smooth(roadY, 6);
        for (int pass = 0; pass < 2; pass++)
            for (int i = 1; i < roadY.Length; i++)
            {
                float maxStep = 0.16f * Vector2.Distance(centre[i], centre[i - 1]);
                roadY[i] = Math.Clamp(roadY[i], roadY[i - 1] - maxStep, roadY[i - 1] + maxStep);
            }

        float half = RoadWidth * 0.5f;
        for (int z = 0; z < d; z++)
            for (int x = 0; x < w; x++)
            {
                if (_roadDistance[z * w + x] > half + 14f) continue;
                var p = new Vector2(origin.X + x * cell, origin.Z + z * cell);
                float dist = NearestOnPolyline(centre, p, out int seg, out float t);
                float ry = seg + 1 < roadY.Length ? roadY[seg] + (roadY[seg + 1] - roadY[seg]) * t : roadY[seg];
                float k = SmoothStep(half + 14f, half + 2f, dist);
                terrain[x, z] = terrain[x, z] + (ry - terrain[x, z]) * k;
            }

        road = new Vector3[centre.Length];
        for (int i = 0; i < centre.Length; i++)
            road[i] = new Vector3(centre[i].X, terrain.SampleHeight(centre[i].X, centre[i].Y), centre[i].Y);

        ridge = new Vector3(0f, terrain.SampleHeight(0f, 0f), 0f);
        _ground = new(BuildGround, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    /// <summary>Makes the meshes now (a start-up can do this while the window opens).</summary>
    public void Prepare()
    {
        _ = Ground;
    }

    /// <summary>Distance from every sample to a polyline, found segment by segment near it only.</summary>
    static float[] DistanceGrid(HeightField tf, Vector2[] line)
    {
        var d = new float[tf.width * tf.depth];
        Array.Fill(d, FarFromRoad);
        for (int i = 0; i + 1 < line.Length; i++)
        {
            Vector2 a = line[i], b = line[i + 1], ab = b - a;
            float len2 = ab.LengthSquared();
            var lo = Vector2.Min(a, b) - new Vector2(FarFromRoad);
            var hi = Vector2.Max(a, b) + new Vector2(FarFromRoad);
            int x0 = Math.Max(0, (int)MathF.Floor((lo.X - tf.origin.X) / tf.cellSize)), x1 = Math.Min(tf.width - 1, (int)MathF.Ceiling((hi.X - tf.origin.X) / tf.cellSize));
            int z0 = Math.Max(0, (int)MathF.Floor((lo.Y - tf.origin.Z) / tf.cellSize)), z1 = Math.Min(tf.depth - 1, (int)MathF.Ceiling((hi.Y - tf.origin.Z) / tf.cellSize));
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                {
                    var p = new Vector2(tf.origin.X + x * tf.cellSize, tf.origin.Z + z * tf.cellSize);
                    float u = len2 > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
                    float dist = Vector2.Distance(p, a + ab * u);
                    ref float slot = ref d[z * tf.width + x];
                    if (dist < slot) slot = dist;
                }
        }
        return d;
    }

    /// <summary>Road distance at a ground point from the grid (bilinear; exact enough for colouring and placing props).</summary>
    float RoadDistanceFast(float wx, float wz)
    {
        var tf = terrain;
        float fx = Math.Clamp((wx - tf.origin.X) / tf.cellSize, 0f, tf.width - 1.0001f);
        float fz = Math.Clamp((wz - tf.origin.Z) / tf.cellSize, 0f, tf.depth - 1.0001f);
        int x0 = (int)fx, z0 = (int)fz;
        float tx = fx - x0, tz = fz - z0;
        float a = _roadDistance[z0 * tf.width + x0], b = _roadDistance[z0 * tf.width + x0 + 1];
        float c = _roadDistance[(z0 + 1) * tf.width + x0], e = _roadDistance[(z0 + 1) * tf.width + x0 + 1];
        return (a + (b - a) * tx) * (1 - tz) + (c + (e - c) * tx) * tz;
    }

    // ---- the shape of the land ----

    /// <summary>X of the valley's middle line at a distance along it.</summary>
    float ValleyCentre(float z) => layout.CentreAmp1 * MathF.Sin(z / layout.CentreWave1) - layout.CentreAmp2 * MathF.Sin(z / layout.CentreWave2);

    float NaturalHeight(float x, float z)
    {
        var l = layout;
        float floor = FloorY - MathF.Max(0f, z - l.FloorFallFrom) * l.FloorFall;           // falls gently away from the ridge
        float across = MathF.Abs(x - ValleyCentre(z));
        float wall = SmoothStep(l.WallFrom, l.WallTo, across);
        float mountains = MathF.Pow(wall, l.WallPower) * l.MountainHeight;
        // peaks and gullies along the walls
        float crest = Fbm(x * 0.006f, z * 0.006f, 4) * l.CrestHeight * wall;
        float bumps = Fbm(x * 0.03f + 11f, z * 0.03f - 7f, 3) * (l.FloorBumps + l.WallBumps * wall);
        float h = floor + mountains + crest + bumps;

        // the ridge across the head of the valley, its top flat where the player stands
        float headRise = SmoothStep(46f, 4f, z);
        float spur = FloorY + RidgeHeight * headRise + Fbm(x * 0.05f, z * 0.05f, 2) * 2f * (1f - headRise);
        float flatTop = SmoothStep(12f, 2f, MathF.Abs(x)) * SmoothStep(10f, 2f, MathF.Abs(z));
        spur = spur + (FloorY + RidgeHeight - spur) * flatTop;
        float behind = SmoothStep(-30f, -200f, z) * l.BehindHeight * (0.6f + 0.4f * Fbm(x * 0.01f, z * 0.01f + 3f, 3));
        h = MathF.Max(h, spur + behind);
        if (z < 10f) h = MathF.Max(h, spur);
        // keep the ridge top exactly at its height
        return h + (FloorY + RidgeHeight - h) * flatTop;
    }

    float Fbm(float x, float z, int octaves)
    {
        float sum = 0f, amp = 0.5f, norm = 0f;
        for (int o = 0; o < octaves; o++)
        {
            sum += amp * ValueNoise(x, z, o);
            norm += amp;
            x *= 2.03f; z *= 2.03f; amp *= 0.5f;
        }
        return sum / norm; // -1..1
    }

    float ValueNoise(float x, float z, int layer)
    {
        int x0 = (int)MathF.Floor(x), z0 = (int)MathF.Floor(z);
        float tx = x - x0, tz = z - z0;
        tx = tx * tx * (3 - 2 * tx); tz = tz * tz * (3 - 2 * tz);
        float a = Hash(x0, z0, layer), b = Hash(x0 + 1, z0, layer), c = Hash(x0, z0 + 1, layer), e = Hash(x0 + 1, z0 + 1, layer);
        return (a + (b - a) * tx) + ((c + (e - c) * tx) - (a + (b - a) * tx)) * tz;
    }

    float Hash(int x, int z, int layer)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + z * 668265263 + layer * 1442695041 + _seed * 2246822519u);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0xFFFFFF * 2f - 1f;
        }
    }

    static float SmoothStep(float edge0, float edge1, float v)
    {
        float t = Math.Clamp((v - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    static float[] Smooth(float[] v, int radius)
    {
        var r = new float[v.Length];
        for (int i = 0; i < v.Length; i++)
        {
            float s = 0; int n = 0;
            for (int k = Math.Max(0, i - radius); k <= Math.Min(v.Length - 1, i + radius); k++) { s += v[k]; n++; }
            r[i] = s / n;
        }
        return r;
    }

    /// <summary>The road's control points through a Catmull-Rom curve, about <paramref name="step"/> apart.</summary>
    static Vector2[] SampleRoadControl(Vector2[] c, float step)
    {
        var pts = new List<Vector2>();
        for (int i = 0; i < c.Length - 1; i++)
        {
            Vector2 p0 = c[Math.Max(0, i - 1)], p1 = c[i], p2 = c[i + 1], p3 = c[Math.Min(c.Length - 1, i + 2)];
            int n = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(p1, p2) / step));
            for (int k = 0; k < n; k++) pts.Add(CatmullRom(p0, p1, p2, p3, k / (float)n));
        }
        pts.Add(c[^1]);
        return pts.ToArray();
    }

    static Vector2 CatmullRom(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    static float NearestOnPolyline(Vector2[] line, Vector2 p, out int segment, out float t)
    {
        float best = float.MaxValue;
        segment = 0; t = 0f;
        for (int i = 0; i + 1 < line.Length; i++)
        {
            var a = line[i]; var ab = line[i + 1] - a;
            float len2 = ab.LengthSquared();
            float u = len2 > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
            float dd = Vector2.DistanceSquared(p, a + ab * u);
            if (dd < best) { best = dd; segment = i; t = u; }
        }
        return MathF.Sqrt(best);
    }

    /// <summary>Distance from a ground point to the road's centreline.</summary>
    public float DistanceToRoad(float x, float z)
    {
        var line = new Vector2[road.Length];
        for (int i = 0; i < road.Length; i++) line[i] = new Vector2(road[i].X, road[i].Z);
        return NearestOnPolyline(line, new Vector2(x, z), out _, out _);
    }

    // ---- meshes ----

    /// <summary>The ground, two flat-shaded triangles a cell, coloured by height and slope (made afresh on each call).</summary>
    public Mesh TerrainMesh => BuildTerrain();
    /// <summary>The road surface, a strip laid just above the ground (made afresh on each call).</summary>
    public Mesh RoadMesh => BuildRoad();
    /// <summary>Pines and boulders on the slopes (made afresh on each call).</summary>
    public Mesh PropsMesh => BuildProps();
    /// <summary>
    /// What the scenes draw: ground, road and props merged in square pieces of <see cref="PieceSize"/>,
    /// so the view draws only the pieces it reaches, each at the level of detail its size on screen needs.
    /// </summary>
    public IReadOnlyList<MeshLod> Ground => _ground.Value;

    Mesh BuildTerrain()
    {
        var tf = terrain;
        var b = new MeshBuilder();
        for (int z = 0; z + 1 < tf.depth; z++)
            for (int x = 0; x + 1 < tf.width; x++)
            {
                Vector3 P(int ix, int iz) => new(tf.origin.X + ix * tf.cellSize, tf.origin.Y + tf[ix, iz], tf.origin.Z + iz * tf.cellSize);
                Vector3 a = P(x, z), bb = P(x + 1, z), c = P(x + 1, z + 1), d = P(x, z + 1);
                // alternate the diagonal so the low-poly facets do not line up
                if (((x + z) & 1) == 0)
                {
                    b.Triangle(a, d, c, GroundColor(a, d, c));
                    b.Triangle(a, c, bb, GroundColor(a, c, bb));
                }
                else
                {
                    b.Triangle(a, d, bb, GroundColor(a, d, bb));
                    b.Triangle(bb, d, c, GroundColor(bb, d, c));
                }
            }
        return b.Build("valley-terrain");
    }

    Color GroundColor(Vector3 a, Vector3 b, Vector3 c, bool roadDust = true)
    {
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        var m = (a + b + c) / 3f;
        float slope = 1f - MathF.Abs(n.Y);
        float h = m.Y - FloorY;
        float jitter = 1f + Hash((int)(m.X * 3), (int)(m.Z * 3), 9) * 0.05f;
        var l = layout;
        float snowLine = l.SnowLine + Fbm(m.X * 0.02f, m.Z * 0.02f, 2) * 25f;
        Color col;
        if (h > snowLine && slope < 0.55f) col = l.Snow;
        else if (slope > l.RockSlope || h > snowLine - 25f) col = Color.Lerp(l.Rock, l.RockDark, Fbm(m.X * 0.05f, m.Z * 0.05f, 2) * 0.5f + 0.5f);
        else
        {
            float dry = Math.Clamp(h / 90f, 0f, 1f);
            col = Color.Lerp(Color.Lerp(l.GrassDark, l.Grass, Fbm(m.X * 0.04f + 5f, m.Z * 0.04f, 2) * 0.5f + 0.5f), l.GrassHigh, dry);
            if (slope > l.RockBlendFrom) col = Color.Lerp(col, l.Rock, (slope - l.RockBlendFrom) / l.RockBlendWidth * 0.6f);
            if (roadDust && h < 60f && RoadDistanceFast(m.X, m.Z) < RoadWidth * 0.5f)
                col = Color.Lerp(col, l.Dust, 0.55f);
        }
        return col * jitter;
    }

    Mesh BuildRoad() => BuildRoad(terrain.SampleHeight);

    /// <summary>The road laid on the surface <paramref name="groundHeight"/> gives (a coarse level's, far away).</summary>
    Mesh BuildRoad(Func<float, float, float> groundHeight)
    {
        var b = new MeshBuilder();
        float half = RoadWidth * 0.5f;
        Vector3 Edge(int i, float side)
        {
            var dir = road[Math.Min(i + 1, road.Length - 1)] - road[Math.Max(i - 1, 0)];
            dir.Y = 0;
            dir = Vector3.Normalize(dir);
            var right = new Vector3(dir.Z, 0, -dir.X); // left-handed: +X is right of +Z
            var p = road[i] + right * (half * side);
            p.Y = groundHeight(p.X, p.Z) + 0.12f;
            return p;
        }
        for (int i = 0; i + 1 < road.Length; i++)
        {
            var l0 = Edge(i, -1); var r0 = Edge(i, 1); var l1 = Edge(i + 1, -1); var r1 = Edge(i + 1, 1);
            var col = layout.Road * (1f + Hash(i, 3, 5) * 0.03f);
            // clockwise seen from above
            b.Quad(l0, l1, r1, r0, col);
        }
        return b.Build("valley-road");
    }

    Mesh BuildProps() => BuildProps(plain: false);

    /// <summary>The props; <paramref name="plain"/> draws each pine as one cone, for the far levels (same places either way).</summary>
    Mesh BuildProps(bool plain)
    {
        var b = new MeshBuilder();
        var rnd = new Random(_seed * 31 + 1);
        var l = layout;
        int trees = 0, rocks = 0;
        for (int tries = 0; tries < 6000 && (trees < l.Trees || rocks < l.Boulders); tries++)
        {
            float x = (float)(rnd.NextDouble() * 700 - 350);
            float z = (float)(rnd.NextDouble() * 720 - 60);
            if (MathF.Abs(x) < 30 && z < 30) continue;                // keep the ridge clear
            var n = terrain.SampleNormal(x, z);
            float y = terrain.SampleHeight(x, z);
            float h = y - FloorY;
            if (RoadDistanceFast(x, z) < RoadWidth + 6f) continue;
            if (trees < l.Trees && n.Y > 0.86f && h < l.TreeLine && Fbm(x * 0.02f, z * 0.02f, 2) > 0.05f)
            {
                float s = 0.8f + (float)rnd.NextDouble() * 0.7f;
                var at = new Vector3(x, y - 0.3f, z);
                b.At(at, Maths.Euler(0, (float)rnd.NextDouble() * 360f, 0), new Vector3(s));
                if (plain) PlainPine(b, l);
                else
                {
                    Open(b, Vector3.Zero, 0.35f, 0.35f, 2.2f, 5, l.Trunk);
                    Open(b, new Vector3(0, 1.8f, 0), 2.4f, 0f, 4.5f, 6, l.PineDark);
                    Open(b, new Vector3(0, 4.2f, 0), 1.8f, 0f, 3.8f, 6, l.Pine);
                }
                trees++;
            }
            else if (rocks < l.Boulders && n.Y > 0.6f && h < 140f)
            {
                float s = 1f + (float)rnd.NextDouble() * 2.5f;
                b.At(new Vector3(x, y - s * 0.3f, z), Maths.Euler((float)rnd.NextDouble() * 40f, (float)rnd.NextDouble() * 360f, 0), new Vector3(s * 1.3f, s * 0.8f, s));
                b.Ball(Vector3.Zero, 1f, 0, l.RockDark);
                rocks++;
            }
        }
        b.Reset();
        return b.Build("valley-props");
    }

    /// <summary>
    /// A cone or tube without caps: the valley's pines are seen from above, where a trunk's ends
    /// and a crown's underside are hidden (half the triangles of a capped pine).
    /// </summary>
    static void Open(MeshBuilder b, Vector3 foot, float r0, float r1, float height, int sides, Color colour)
    {
        var top = foot + new Vector3(0, height, 0);
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
            if (r1 > 0f) b.Quad(foot + d1 * r0, top + d1 * r1, top + d0 * r1, foot + d0 * r0, colour);
            else b.Triangle(foot + d1 * r0, top, foot + d0 * r0, colour);
        }
    }

    /// <summary>A far pine: one five-sided cone from the lower crown's foot to the top, no base (never seen from the ridge).</summary>
    static void PlainPine(MeshBuilder b, ValleyLayout l)
    {
        const int sides = 5;
        var top = new Vector3(0, 8f, 0);
        var colour = Color.Lerp(l.PineDark, l.Pine, 0.4f);
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            var p0 = new Vector3(MathF.Sin(a0) * 2.3f, 1.8f, MathF.Cos(a0) * 2.3f);
            var p1 = new Vector3(MathF.Sin(a1) * 2.3f, 1.8f, MathF.Cos(a1) * 2.3f);
            b.Triangle(p1, top, p0, colour);
        }
    }

    // ---- a picture of the valley ----

    readonly Dictionary<(int, int), byte[]> _views = new();

    /// <summary>
    /// The valley as the player sees it from the firing position, drawn column by column over
    /// the height field in the valley's colours, light and fog: RGBA rows, the top row first.
    /// Made once a size and kept.
    /// </summary>
    public byte[] ViewPicture(int w, int h)
    {
        lock (_views)
        {
            if (_views.TryGetValue((w, h), out var done)) return done;
            var px = DrawView(w, h);
            _views[(w, h)] = px;
            return px;
        }
    }

    byte[] DrawView(int w, int h)
    {
        var l = layout;
        var light = l.Light;
        var px = new byte[w * h * 4];
        var eye = new Vector3(l.PlayerSpot.X, terrain.SampleHeight(l.PlayerSpot.X, l.PlayerSpot.Y) + 8f, l.PlayerSpot.Y);
        const float fov = 72f * MathF.PI / 180f;
        float focal = w * 0.5f / MathF.Tan(fov * 0.5f);
        float horizon = h * 0.3f;
        var toSun = -Vector3.Normalize(light.SunDirection);
        float yaw = l.PlayerYaw * MathF.PI / 180f;
        for (int x = 0; x < w; x++)
        {
            float a = yaw + ((x + 0.5f) / w - 0.5f) * fov;
            var dir = new Vector2(MathF.Sin(a), MathF.Cos(a));
            int lowest = h;    // rows from here down are drawn
            for (float d = 3f; d < 1400f && lowest > 0; d += 0.5f + d * 0.008f)
            {
                float gx = eye.X + dir.X * d, gz = eye.Z + dir.Y * d;
                if (!terrain.Contains(gx, gz)) break;
                float gy = terrain.SampleHeight(gx, gz);
                int top = (int)MathF.Floor(horizon - (gy - eye.Y) / d * focal);
                if (top >= lowest) continue;
                var n = terrain.SampleNormal(gx, gz);
                var ground = new Vector3(gx, gy, gz);
                var col = RoadDistanceFast(gx, gz) < RoadWidth * 0.5f
                    ? l.Road
                    : GroundColor(ground, ground + new Vector3(0f, 0f, 1f), ground + new Vector3(1f, 0f, 0f));
                float lit = light.SunIntensity * MathF.Max(0f, Vector3.Dot(n, toSun));
                col = new Color(col.r * (light.Ambient.r + lit * light.SunColor.r), col.g * (light.Ambient.g + lit * light.SunColor.g), col.b * (light.Ambient.b + lit * light.SunColor.b));
                col = Color.Lerp(col, light.Fog, Math.Clamp((d - light.FogStart) / (light.FogEnd - light.FogStart), 0f, 1f));
                for (int y = Math.Max(0, top); y < lowest; y++) PutPixel(px, (y * w + x) * 4, col);
                lowest = Math.Max(0, top);
            }
            for (int y = 0; y < lowest; y++)
                PutPixel(px, (y * w + x) * 4, Color.Lerp(light.SkyTop, light.SkyHorizon, Math.Clamp(y / horizon, 0f, 1f)));
        }
        return px;
    }

    static void PutPixel(byte[] px, int i, Color c)
    {
        px[i] = (byte)(Math.Clamp(c.r, 0f, 1f) * 255);
        px[i + 1] = (byte)(Math.Clamp(c.g, 0f, 1f) * 255);
        px[i + 2] = (byte)(Math.Clamp(c.b, 0f, 1f) * 255);
        px[i + 3] = 255;
    }

    // ---- dressing a scene ----

    /// <summary>Sky, fog and ambient light of a valley's light.</summary>
    public static void ApplySky(GameRuntime rt, ValleyLight light)
    {
        var s = rt.Render.settings;
        s.skyTop = light.SkyTop;
        s.skyHorizon = light.SkyHorizon;
        s.fog = true;
        s.fogColor = light.Fog;
        s.fogStart = light.FogStart;
        s.fogEnd = light.FogEnd;
        s.ambientLight = light.Ambient;
    }

    /// <summary>A valley's light on the scene: its sky, and its sun on the directional light given.</summary>
    public static void ApplyLight(GameRuntime rt, Light? sun, ValleyLight light)
    {
        ApplySky(rt, light);
        if (sun is null) return;
        sun.color = light.SunColor;
        sun.intensity = light.SunIntensity;
        sun.transform.rotation = Maths.LookRotation(Vector3.Normalize(light.SunDirection));
    }

    /// <summary>Adds the ground, road, props and sun to the scene being built, in the valley's own light.</summary>
    public GameObject Dress(GameRuntime rt)
    {
        var root = rt.CreateObject("Valley");
        var ground = root.CreateChild("Terrain");
        ground.tag = "Ground";
        var pieces = Ground;
        for (int i = 0; i < pieces.Count; i++)
        {
            var r = ground.CreateChild(pieces[i].levels[0].name).AddComponent<MeshRenderer>();
            r.mesh = pieces[i].levels[0];
            r.lod = pieces[i];
        }
        var sun = root.CreateChild("Sun");
        var light = sun.AddComponent<Light>();
        light.type = LightType.Directional;
        ApplyLight(rt, light, layout.Light);
        return root;
    }
}
