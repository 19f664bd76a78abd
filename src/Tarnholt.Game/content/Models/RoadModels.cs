// The road meshes: the 12-unit stretches with their markings and roadside.
using System.Numerics;
using Tarnholt.Platform;
using static Tarnholt.Game.Content.ModelKit;

namespace Tarnholt.Game.Content;

/// <summary>One 12-unit stretch of road: the drivable surface with its markings, and everything beside it.</summary>
public sealed class RoadPiece
{
    /// <summary>
    /// The indices BuildPiece was called with, already range-checked there: layout 0 or 1, piece 0
    /// to 5.
    /// </summary>
    public int layout, piece;
    public Mesh surface;
    public Mesh scenery;
}

/// <summary>
/// Road pieces. Each spans local z in [-6, 6]; any piece of a layout can follow any other, so everything that reaches
/// the ends (markings, kerbs, rails, the ground's height) is the same at both ends of every piece.
/// Layout 0 is open country, layout 1 the edge of town.
/// </summary>
public static class RoadModels
{
    /// <summary>
    /// Much of the scenery is placed with literal z values chosen for a 12-unit piece, such as
    /// fence posts from -5.5 and trees within 5.6, so a new length means revisiting those as well
    /// as the code that uses Half.
    /// </summary>
    public const float PieceLength = 12f;
    public const int LayoutCount = 2;
    public const int PieceCount = 6;
    /// <summary>
    /// Bounds the random pick of a lane for the repair patches, so LaneCenters needs at least this
    /// many entries.
    /// </summary>
    public const int LaneCount = 4;
    /// <summary>Narrow lanes: a truck beside any other vehicle leaves no gap a bike fits through.</summary>
    public const float LaneWidth = 0.30f;
    /// <summary>
    /// Worn tracks and patches follow these centres, while the dashes are drawn at plus and minus
    /// LaneWidth and the yellow line at 0. The two sources have to agree or traffic wear drifts off
    /// the painted lanes.
    /// </summary>
    public static readonly float[] LaneCenters = RaceGeometry.LaneX;
    /// <summary>The solid edge lines sit just outside the outer lanes; a hard shoulder runs beyond them.</summary>
    public const float EdgeLineX = 0.612f;
    /// <summary>
    /// Both layouts start their roadside exactly here: the country's gravel verge begins at 0.74,
    /// and the town's kerb, 0.04 wide and centred on 0.76, has its inner edge there. Moving it
    /// opens a gap beside the kerb unless that is moved too.
    /// </summary>
    public const float AsphaltHalfWidth = 0.74f;
    /// <summary>
    /// The ground grids of both layouts end at a literal 8, so change them together with this
    /// value.
    /// </summary>
    public const float GroundHalfWidth = 8f;
    /// <summary>Lane dashes repeat every <see cref="DashPeriod"/> (8 to a piece) and are <see cref="DashLength"/> long.</summary>
    public const float DashPeriod = 1.5f, DashLength = 0.5f;
    /// <summary>
    /// Top of a stack of flat layers over the asphalt at 0: worn tracks at 0.0004, patches at
    /// 0.0007, markings here. The separate heights keep coplanar faces from flickering and let
    /// paint cover a patch that crosses a line.
    /// </summary>
    public const float MarkingHeight = 0.0015f;

    /// <summary>
    /// The piece runs from -Half to Half in local z, so whatever must join up with the next piece
    /// has to reach or repeat at these two values.
    /// </summary>
    const float Half = PieceLength * 0.5f;

    /// <summary>
    /// Builds both meshes afresh on each call. The random numbers come from a seed made of the two
    /// indices, so the same arguments give the same road again.
    /// </summary>
    public static RoadPiece BuildPiece(int layout, int piece)
    {
        if (layout < 0 || layout >= LayoutCount) throw new ArgumentOutOfRangeException(nameof(layout), layout, "layouts are 0 and 1");
        if (piece < 0 || piece >= PieceCount) throw new ArgumentOutOfRangeException(nameof(piece), piece, "pieces are 0 to 5");
        // The factors keep the twelve seeds apart: layout 0 uses 7 to 162 in steps of 31, layout 1
        // uses 1016 to 1171.
        var rng = new Random(1009 * layout + 31 * piece + 7);
        var scenery = new MeshBuilder($"road{layout}.{piece}.scenery");
        // The scenery draws from rng first and Surface continues with the same generator below.
        // Adding or removing one random draw in the scenery therefore also moves the repair
        // patches of that piece.
        if (layout == 0) Countryside(scenery, piece, rng);
        else Town(scenery, piece, rng);
        return new RoadPiece
        {
            layout = layout,
            piece = piece,
            surface = Surface(layout, piece, rng),
            scenery = scenery.Build(),
        };
    }

    // ================================================================== surface

    static Mesh Surface(int layout, int piece, Random rng)
    {
        var asphalt = layout == 0 ? C(0x46484c) : C(0x3a3c40);
        var b = new MeshBuilder($"road{layout}.{piece}.surface") { Color = asphalt };
        b.Plane(Vector3.Zero, new Vector2(2f * AsphaltHalfWidth, PieceLength), 2, 12, new Vector2(1f, PieceLength));

        // worn tracks along each lane, the length of the piece
        b.Color = asphalt.Scaled(0.90f);
        // Two wheel tracks per lane, each 0.05 wide and 0.085 off the centre, so they cover 0.06
        // to 0.11 on either side. They run from end to end and so continue across the joint
        // between pieces.
        foreach (float lane in LaneCenters)
            foreach (float off in new[] { -0.085f, 0.085f })
                Strip(b, lane + off, 0.05f, -Half, Half, 0.0004f);
        // a few repair patches, kept clear of the ends
        for (int i = 0; i < 3; i++)
        {
            // A patch is either darker or lighter than the asphalt, with even odds, and never the
            // same shade.
            b.Color = asphalt.Scaled(rng.NextSingle() < 0.5f ? 0.82f : 1.10f);
            float x = LaneCenters[rng.Next(LaneCount)] + (rng.NextSingle() - 0.5f) * 0.12f;
            // The centre stays within 4.5 of the middle and the length below 0.8, so a patch
            // reaches at most about 4.9. Nothing random touches the ends at 6, which keeps the
            // pieces interchangeable.
            float z = -4.5f + rng.NextSingle() * 9f;
            float w = 0.10f + rng.NextSingle() * 0.15f, l = 0.2f + rng.NextSingle() * 0.6f;
            Strip(b, x, w, z - l * 0.5f, z + l * 0.5f, 0.0007f);
        }

        var white = C(0xe9e9e3);
        var yellow = C(0xf0be2c);
        // solid edge lines
        b.Color = white;
        // The line is centred on 0.612 and 0.016 wide, so it covers 0.604 to 0.620, just beyond
        // the outer lane edge at two lane widths, 0.60.
        foreach (float s in new[] { -1f, 1f }) Strip(b, s * EdgeLineX, 0.016f, -Half, Half, MarkingHeight);
        // dashed lines between lanes 1-2 and 3-4
        foreach (float x in new[] { -LaneWidth, LaneWidth })
            for (int k = 0; k < (int)(PieceLength / DashPeriod); k++)
            {
                // Each dash sits in the middle of its period with 0.5 free before and after it.
                // The first runs from -5.5 to -5.0 and the last from 5.0 to 5.5, so the gap across
                // a joint is 0.5 + 0.5 = 1.0, the same as between dashes inside a piece.
                float z0 = -Half + k * DashPeriod + (DashPeriod - DashLength) * 0.5f;
                Strip(b, x, 0.014f, z0, z0 + DashLength, MarkingHeight);
            }
        // double yellow line between lanes 2 and 3
        b.Color = yellow;
        // Strips 0.008 wide at 0.012 either side of the centre leave a 0.016 gap of asphalt
        // between them.
        foreach (float x in new[] { -0.012f, 0.012f }) Strip(b, x, 0.008f, -Half, Half, MarkingHeight);
        return b.Build();
    }

    /// <summary>A flat strip along z centred on x, lying at height y.</summary>
    static void Strip(MeshBuilder b, float x, float width, float z0, float z1, float y) =>
        b.Quad(V(x - width * 0.5f, y, z0), V(x + width * 0.5f, y, z0), V(x + width * 0.5f, y, z1), V(x - width * 0.5f, y, z1), Vector3.UnitY);

    // ================================================================== countryside

    static readonly float[] Sides = { -1f, 1f };

    /// <summary>Zero at both ends of the piece and 1 in its middle.</summary>
    static float EndFade(float z)
    {
        // Half a sine wave over the piece, squared so that the slope is zero at the ends as well
        // as the value. Hills then meet the next piece without a step or a crease. At z = -3 the
        // sine is 0.707 and the result 0.5.
        float s = MathF.Sin(MathF.PI * (z + Half) / PieceLength);
        return s * s;
    }

    /// <summary>
    /// Eased step from 0 at e0 to 1 at e1, flat at both ends and clamped outside them. The edges
    /// must differ, since their difference is the divisor. Smooth(1.5, 7.5, 4.5) has t = 0.5 and
    /// returns 0.25 * 2 = 0.5.
    /// </summary>
    static float Smooth(float e0, float e1, float v)
    {
        float t = Mathx.Clamp01((v - e0) / (e1 - e0));
        return t * t * (3f - 2f * t);
    }

    /// <summary>
    /// The ground of one country piece as a function of x and z. The hills are fixed by the
    /// constructor, while level areas are added afterwards by CountryTerrain. Height reads both on
    /// each call, so the flats have to be in place before anything is sampled, or buildings and
    /// ground disagree.
    /// </summary>
    sealed class Terrain
    {
        /// <summary>
        /// Each hill is a bell shape: its centre, its peak height, and the distances along x and z
        /// at which it has dropped to about 37% of the peak.
        /// </summary>
        public readonly (float x, float z, float amp, float rx, float rz)[] hills;
        /// <summary>
        /// Rectangles pulled down to height 0 so that buildings and forecourts stand level. The
        /// ground blends back over 0.6 units outside them, so a rectangle must stay at least that
        /// far from the piece's ends to leave the joint unchanged.
        /// </summary>
        public readonly List<(float x0, float x1, float z0, float z1)> flats = new();
        /// <summary>
        /// Height the land gains between the verge and the outer edge, before hills are added.
        /// </summary>
        public const float Rise = 0.45f;

        public Terrain(Random rng, int count, float amp)
        {
            hills = new (float, float, float, float, float)[count];
            for (int i = 0; i < count; i++)
            {
                // The random draws are taken in a fixed order: side, x, z, height, then the two
                // radii. Reordering them changes the landscape of every country piece. Centres lie
                // 2.8 to 7.3 from the road's middle, and peaks are 0.5 to 1.5 times amp, so 0.125
                // to 0.375 for an amp of 0.25.
                float side = rng.Next(2) == 0 ? -1f : 1f;
                hills[i] = (side * (2.8f + rng.NextSingle() * 4.5f), -4f + rng.NextSingle() * 8f, amp * (0.5f + rng.NextSingle()),
                    0.9f + rng.NextSingle() * 1.6f, 1.2f + rng.NextSingle() * 2f);
            }
        }

        /// <summary>Ground height: a shallow ditch by the verge, then land rising away from the road, with this piece's
        /// own hills faded out towards both ends.</summary>
        public float Height(float x, float z)
        {
            float ax = MathF.Abs(x);
            // The ditch is deepest, 0.025, at 1.0 from the centre line and narrow: at 0.88, where
            // the ground begins, only about 0.0013 of it is left, so the ground meets the gravel
            // almost level.
            float h = -0.025f * MathF.Exp(-MathF.Pow((ax - 1.0f) / 0.07f, 2f));
            // This part depends only on the distance from the road, never on z, so it matches at
            // the joints by itself. At 4.5 out it gives 0.45 * 0.5 * 0.686, about 0.15; from 8
            // outwards the full 0.45.
            h += Rise * Smooth(1.5f, 7.5f, ax) * (0.6f + 0.4f * Smooth(3f, 8f, ax));
            float bumps = 0f;
            foreach (var (hx, hz, amp, rx, rz) in hills)
            {
                float dx = (x - hx) / rx, dz = (z - hz) / rz;
                bumps += amp * MathF.Exp(-(dx * dx + dz * dz));
            }
            // Two fades guard the neighbours of the hills: EndFade removes them at the joints, and
            // the second factor removes them within 1.6 of the centre line, so a wide hill can't
            // lift the verge.
            h += bumps * EndFade(z) * Smooth(1.6f, 3f, ax);
            foreach (var (x0, x1, z0, z1) in flats)
            {
                // The weight is 1 inside the rectangle and falls to 0 at 0.6 outside it.
                // Multiplying the two axes rounds off the corners: 0.3 outside along one axis
                // gives 0.5, and 0.3 along both gives 0.25. As this step comes last, a flat also
                // levels the ditch and any hill under it.
                float m = Smooth(-0.6f, 0f, -Dist(x, x0, x1)) * Smooth(-0.6f, 0f, -Dist(z, z0, z1));
                h = Mathx.LerpUnclamped(h, 0.0f, m);
            }
            return h;
        }

        /// <summary>
        /// How far v lies outside the range a to b, and 0 within it. It expects a to be no greater
        /// than b.
        /// </summary>
        static float Dist(float v, float a, float b) => v < a ? a - v : v > b ? v - b : 0f;
    }

    /// <summary>
    /// Grid columns for the right side. They start at 0.88, where the gravel verge ends, are close
    /// together around the ditch at 1.0, and spread out where the land changes slowly. The mesh is
    /// straight between columns, so detail finer than this spacing in Height doesn't show.
    /// </summary>
    static readonly float[] GroundX = { 0.88f, 0.95f, 1.05f, 1.2f, 1.5f, 1.9f, 2.5f, 3.2f, 4.0f, 5.0f, 6.2f, 8.0f };

    /// <summary>
    /// Row positions, one more than the number of cells, with the first and last exactly on the
    /// piece's ends. It needs at least one cell. 12 cells give rows 1 unit apart, 16 give 0.75 and
    /// 4 give 3.
    /// </summary>
    static float[] GroundZ(int cells)
    {
        var z = new float[cells + 1];
        for (int i = 0; i <= cells; i++) z[i] = -Half + PieceLength * i / cells;
        return z;
    }

    /// <summary>
    /// Lays the ground as two grids and leaves out the strip within 0.88 of the centre line, which
    /// the road surface and the verges fill.
    /// </summary>
    static void Ground(MeshBuilder b, Func<float, float, float> height, Func<Vector3, Color32> color, int zCells = 12)
    {
        var zs = GroundZ(zCells);
        b.HeightField(GroundX, zs, height, color);
        // Negating the columns reverses their order, so they are turned round again to run
        // upwards, from -8 to -0.88, like those of the right side.
        var left = GroundX.Select(x => -x).Reverse().ToArray();
        b.HeightField(left, zs, height, color);
    }

    /// <summary>
    /// Scrambles a position into a fraction from 0 to 1. The same position gives the same value, so
    /// colours picked with it use no random draws and don't disturb the placement of trees or
    /// buildings.
    /// </summary>
    static float Hash(float x, float z)
    {
        float s = MathF.Sin(x * 12.9898f + z * 78.233f) * 43758.5453f;
        return s - MathF.Floor(s);
    }

    /// <summary>Height of the ground beside the road of a piece (0 on the carriageway).</summary>
    internal static float GroundHeight(int layout, int piece, float x, float z) =>
        layout == 0 ? CountryTerrain(piece).Height(x, z) : 0f;

    /// <summary>
    /// Terrain has its own seed, separate from the generator in BuildPiece. That is what lets
    /// GroundHeight rebuild it later and return the heights the scenery was built on. Any change to
    /// hills or flats belongs here, where both the mesh and those queries pick it up.
    /// </summary>
    static Terrain CountryTerrain(int piece)
    {
        // Piece 4 gets five hills in place of three, and piece 5 gets higher ones.
        var terrain = new Terrain(new Random(577 + piece), piece == 4 ? 5 : 3, piece == 5 ? 0.35f : 0.25f);
        // Each flat lies under something built in Countryside: the fuel stop on piece 3, the
        // farmhouse on piece 0, the barn and silo on piece 1. Moving a building there means moving
        // its rectangle here and its avoid box for the trees.
        if (piece == 3) terrain.flats.Add((0.9f, 4.6f, -2.6f, 2.6f));
        if (piece == 0) terrain.flats.Add((-4.3f, -2.2f, 0.4f, 3.2f));
        if (piece == 1) terrain.flats.Add((2.4f, 5.0f, -2.6f, 1.4f));
        return terrain;
    }

    static void Countryside(MeshBuilder b, int piece, Random rng)
    {
        var terrain = CountryTerrain(piece);
        var grass = new[] { C(0x5f9b3e), C(0x67a443), C(0x58913a), C(0x6ea848) };
        bool fields = piece == 5;
        Color32 GrassAt(Vector3 p)
        {
            // Crops cover a block on the right side only and stop 1.5 short of both ends, so the
            // joint keeps plain grass like the other pieces.
            if (fields && p.X > 1.5f && p.X < 6.2f && p.Z > -4.5f && p.Z < 4.5f)
            {
                // Rows are 0.75 deep, counted from the piece's start, and alternate between two
                // colours. At z = -4.4 the index is floor(1.6 / 0.75) = 2, an even row. The depth
                // equals one cell of the 16-cell grid requested for this piece, so stripes and
                // cells line up.
                int row = (int)MathF.Floor((p.Z + 6f) / 0.75f);
                return (row & 1) == 0 ? C(0xd9c159) : C(0x9fb54a);
            }
            // The mask keeps the index within the four greens even if the hash rounds up to
            // exactly 1, which would otherwise give 4.
            var c = grass[(int)(Hash(p.X, p.Z) * 4f) & 3];
            // Higher ground turns paler: no change up to a height of 0.5, then a growing tint that
            // stops at half strength from 1.2 on.
            return Color32.Lerp(c, C(0x8fae52), Smooth(0.5f, 1.2f, p.Y) * 0.5f);
        }
        Ground(b, terrain.Height, GrassAt, fields ? 16 : 12);
        // gravel verges
        b.Color = C(0x8d8372);
        // Fills the gap between the asphalt at 0.74 and the first ground column at 0.88.
        foreach (float s in Sides)
            b.Quad(V(s * AsphaltHalfWidth, 0.0006f, -Half), V(s * 0.88f, 0.0006f, -Half), V(s * 0.88f, 0.0006f, Half), V(s * AsphaltHalfWidth, 0.0006f, Half), Vector3.UnitY);
        // white marker posts along both verges, every 3 units
        foreach (float s in Sides)
            for (float z = -4.5f; z < Half; z += 3f)
            {
                // Posts stand at -4.5, -1.5, 1.5 and 4.5. The last is 1.5 from the end and so is
                // the first of the next piece, which keeps the spacing of 3 across the joint.
                Box(b, C(0xf1f1ec), V(s * 0.84f, 0.045f, z), V(0.014f, 0.090f, 0.014f));
                // The reflector is on the face looking towards -z, orange on the left side and red
                // on the right. The post is 0.007 deep from its centre, so 0.0072 puts the plate
                // just in front of it.
                Decal(b, s < 0 ? Indicator : C(0xd31c1c), V(s * 0.84f, 0.075f, z - 0.0072f), -Vector3.UnitZ, new Vector2(0.010f, 0.018f));
            }

        switch (piece)
        {
            case 0:
                Fence(b, terrain, -1f); Fence(b, terrain, 1f);
                Farmhouse(b, terrain, V(-3.2f, 0, 1.8f), 1f);
                Shed(b, terrain, V(-3.6f, 0, -0.6f));
                HayBales(b, terrain, rng, 2.2f, 4.5f, -3f, 2f, 6);
                // The box keeps trees off both the farmhouse and the shed. Hay bales come first in
                // the random sequence, so changing their number also rearranges the trees.
                Trees(b, terrain, rng, 26, -5.6f, 5.6f, avoid: new[] { (-4.6f, -1.8f, -1.6f, 3.6f) });
                break;
            case 1:
                Fence(b, terrain, -1f); Fence(b, terrain, 1f);
                Barn(b, terrain, V(3.4f, 0, -0.6f), -1f);
                Silo(b, terrain, V(4.6f, 0, 1.0f));
                HayBales(b, terrain, rng, -4.5f, -2.0f, -2f, 3f, 5);
                Trees(b, terrain, rng, 24, -5.6f, 5.6f, avoid: new[] { (2.2f, 5.4f, -2.8f, 1.9f) });
                break;
            case 2:
                StoneBridge(b, terrain, 0.5f);
                // The hedges stop short of the bridge at z = 0.5, each on a different stretch, and
                // the avoid box below keeps trees off its whole width.
                Hedge(b, terrain, -1f, 2.5f, 5.8f); Hedge(b, terrain, 1f, -5.8f, -2.0f);
                Trees(b, terrain, rng, 30, -5.6f, 5.6f, avoid: new[] { (-8f, 8f, -0.6f, 1.6f) });
                break;
            case 3:
                // Takes no terrain because it is built at height 0, relying on the flat that
                // CountryTerrain adds for piece 3. The right side has no fence, which leaves the
                // forecourt open to the road.
                CountryFuelStop(b);
                Fence(b, terrain, -1f);
                Trees(b, terrain, rng, 22, -5.6f, 5.6f, avoid: new[] { (0.8f, 5.0f, -3.0f, 3.0f) });
                break;
            case 4:
                Hedge(b, terrain, -1f, -5.8f, 5.8f);
                Trees(b, terrain, rng, 70, -5.7f, 5.7f, pineShare: 0.7f);
                break;
            default:
                Fence(b, terrain, -1f); Fence(b, terrain, 1f);
                WindTurbine(b, terrain, V(-4.2f, 0, 1.5f));
                WindTurbine(b, terrain, V(-6.6f, 0, -3.2f));
                HayBales(b, terrain, rng, 2.0f, 5.5f, -4f, 4f, 8);
                // The avoid box is a little larger than the crop block coloured by GrassAt, so no
                // trunk stands in the field.
                Trees(b, terrain, rng, 14, -5.6f, 5.6f, avoid: new[] { (1.4f, 7f, -4.8f, 4.8f) });
                break;
        }
    }

    static void Fence(MeshBuilder b, Terrain t, float side)
    {
        const float x = 1.25f;
        var wood = C(0x7a5a3a);
        for (float z = -5.5f; z < Half; z += 1f)
            Box(b, wood, V(side * x, t.Height(side * x, z) + 0.055f, z), V(0.018f, 0.13f, 0.018f));
        b.Color = C(0x8d6a45);
        foreach (float y in new[] { 0.06f, 0.10f })
        {
            // rails follow the ground from post to post
            for (float z = -Half; z < Half - 0.01f; z += 2f)
            {
                // Each rail section is 2 long and takes the ground height at both of its ends. At
                // the piece's ends the hills have faded out, so the rails arrive at the same
                // height as those of a neighbour that has a fence on this side.
                float y0 = t.Height(side * x, z) + y, y1 = t.Height(side * x, z + 2f) + y;
                // Corners are the lower four in order round the section, then the upper four in
                // the same order.
                b.Hexahedron(stackalloc[]
                {
                    V(side * x - 0.005f, y0 - 0.008f, z), V(side * x + 0.005f, y0 - 0.008f, z), V(side * x + 0.005f, y1 - 0.008f, z + 2f), V(side * x - 0.005f, y1 - 0.008f, z + 2f),
                    V(side * x - 0.005f, y0 + 0.008f, z), V(side * x + 0.005f, y0 + 0.008f, z), V(side * x + 0.005f, y1 + 0.008f, z + 2f), V(side * x - 0.005f, y1 + 0.008f, z + 2f),
                });
            }
        }
    }

    static void Hedge(MeshBuilder b, Terrain t, float side, float z0, float z1)
    {
        const float x = 1.3f;
        for (float z = z0; z < z1; z += 0.5f)
        {
            // The last section is cut at z1 so that the hedge doesn't run past it. From 2.5 to 5.8
            // that makes six sections of 0.5 and one of 0.3.
            float zz = MathF.Min(z + 0.5f, z1);
            float y = t.Height(side * x, (z + zz) * 0.5f);
            b.Color = Color32.Lerp(C(0x3f7a32), C(0x4d8a3a), Hash(z, side));
            // Sections are 0.02 longer than their step so that neighbours overlap and no slit
            // shows, and their base is 0.03 below the ground sampled at their middle.
            b.Wedge(V(side * x, y + 0.09f, (z + zz) * 0.5f), V(0.22f, 0.24f, zz - z + 0.02f), new Vector2(0.14f, zz - z + 0.02f));
        }
    }

    /// <summary>Scatters trees over both sides, away from the road, from the given boxes (x0, x1, z0, z1) and from
    /// each other.</summary>
    static void Trees(MeshBuilder b, Terrain t, Random rng, int count, float z0, float z1, float pineShare = 0.4f,
        (float x0, float x1, float z0, float z1)[] avoid = null)
    {
        var placed = new List<Vector2>();
        // A spot that is refused costs a try, and the tries are capped at 20 per wanted tree. A
        // crowded piece therefore ends with fewer trees instead of looping for ever.
        for (int tries = 0; placed.Count < count && tries < count * 20; tries++)
        {
            float side = rng.Next(2) == 0 ? -1f : 1f;
            // Trees stand 1.7 to 7.6 from the centre line. The power below 1 shifts them outwards:
            // a draw of 0.5 becomes 0.574 and lands at about 5.1 rather than 4.65.
            float x = side * (1.7f + MathF.Pow(rng.NextSingle(), 0.8f) * 5.9f);
            float z = z0 + rng.NextSingle() * (z1 - z0);
            // The boxes use signed x, so one box clears one side of the road unless it spans both.
            // A refused spot has already used its three random draws.
            if (avoid != null && avoid.Any(a => x > a.x0 && x < a.x1 && z > a.z0 && z < a.z1)) continue;
            var p2 = new Vector2(x, z);
            // 0.36 is 0.6 squared: trunks are at least 0.6 apart, compared without a square root.
            // Only trees of this call are checked.
            if (placed.Any(q => Vector2.DistanceSquared(q, p2) < 0.36f)) continue;
            placed.Add(p2);
            float h = 0.7f + rng.NextSingle() * 0.7f;
            var at = V(x, t.Height(x, z), z);
            // Pine and RoundTree each take a single random draw, for their green. Changing
            // pineShare alone therefore swaps the kinds but leaves the positions and heights as
            // they were.
            if (rng.NextSingle() < pineShare) Pine(b, at, h, rng); else RoundTree(b, at, h, rng);
        }
    }

    static void Pine(MeshBuilder b, Vector3 at, float h, Random rng)
    {
        // The trunk starts 0.05 below the ground so that it shows no gap on a slope, and ends
        // inside the lower cone.
        Tube(b, C(0x5a3d28), at - V(0, 0.05f, 0), at + V(0, h * 0.3f, 0), 0.028f, 0.022f, 5);
        var green = Color32.Lerp(C(0x2c6436), C(0x3a7a3e), rng.NextSingle());
        b.Color = green;
        b.Cone(at + V(0, h * 0.18f, 0), Axis.Y, h * 0.30f, h * 0.55f, 7);
        b.Color = green.Scaled(1.08f);
        // The upper cone starts at 0.48 h, inside the lower one that reaches 0.73 h, and its tip
        // comes to exactly h.
        b.Cone(at + V(0, h * 0.48f, 0), Axis.Y, h * 0.21f, h * 0.52f, 7);
    }

    static void RoundTree(MeshBuilder b, Vector3 at, float h, Random rng)
    {
        Tube(b, C(0x6a4a30), at - V(0, 0.05f, 0), at + V(0, h * 0.5f, 0), 0.032f, 0.026f, 5);
        var green = Color32.Lerp(C(0x4f9438), C(0x6aa640), rng.NextSingle());
        b.Color = green;
        // The crown spans 0.38 h to 0.98 h, so it hides the top of the trunk at 0.5 h. The
        // smaller, darker ball below leans to the same side on each tree.
        b.Ellipsoid(at + V(0, h * 0.68f, 0), V(h * 0.34f, h * 0.30f, h * 0.34f), 0);
        b.Color = green.Scaled(0.92f);
        b.Ellipsoid(at + V(h * 0.16f, h * 0.56f, h * 0.10f), V(h * 0.22f, h * 0.20f, h * 0.22f), 0);
    }

    static void HayBales(MeshBuilder b, Terrain t, Random rng, float x0, float x1, float z0, float z1, int count)
    {
        for (int i = 0; i < count; i++)
        {
            float x = x0 + rng.NextSingle() * (x1 - x0), z = z0 + rng.NextSingle() * (z1 - z0);
            b.Color = Color32.Lerp(C(0xd8b854), C(0xc9a544), rng.NextSingle());
            // The centre is 0.085 above the ground with a radius of 0.09, so the bale sinks in by
            // 0.005 and doesn't seem to float.
            b.Cylinder(V(x, t.Height(x, z) + 0.085f, z), rng.Next(2) == 0 ? Axis.X : Axis.Z, 0.09f, 0.12f, 7);
        }
    }

    /// <summary>A cottage with its gable to the road traffic, windows and a door on the side facing the road.</summary>
    static void Farmhouse(MeshBuilder b, Terrain t, Vector3 at, float roadSide)
    {
        // Only x and z of the given position count; the height comes from the terrain at the
        // building's centre.
        float y = t.Height(at.X, at.Z);
        var wall = C(0xe8dec4);
        const float w = 1.0f, d = 1.3f, wallH = 0.55f, roofH = 0.45f;
        // The walls go 0.2 below the sampled ground and still end at wallH, so an uneven base
        // stays hidden. The centre is lowered by 0.1 to balance the added 0.2 of height.
        Box(b, wall, V(at.X, y + wallH * 0.5f - 0.1f, at.Z), V(w, wallH + 0.2f, d));
        b.Color = C(0x9b3b2b);
        // A top of zero width turns the block into a ridge along z. The base overhangs the walls
        // by 0.06 on each side.
        b.Wedge(V(at.X, y + wallH + roofH * 0.5f, at.Z), V(w + 0.12f, roofH, d + 0.12f), new Vector2(0f, d + 0.12f));
        Box(b, C(0x7d6c5d), V(at.X - 0.22f, y + wallH + roofH * 0.6f, at.Z + 0.3f), V(0.10f, 0.35f, 0.10f));
        // roadSide is the x direction from the building to the road: 1 for a house on the left, -1
        // on the right. It picks both the wall and the normal of its windows.
        float face = at.X + roadSide * w * 0.5f;
        var window = C(0x2c3e52);
        for (int i = 0; i < 3; i++)
        {
            float z = at.Z - d * 0.32f + i * d * 0.32f;
            if (i == 1) Decal(b, C(0x6b4128), V(face, y + 0.16f, z), V(roadSide, 0, 0), new Vector2(0.16f, 0.30f));
            else Decal(b, window, V(face, y + 0.26f, z), V(roadSide, 0, 0), new Vector2(0.16f, 0.16f));
            Decal(b, window, V(face, y + 0.44f, z), V(roadSide, 0, 0), new Vector2(0.14f, 0.11f));
        }
        foreach (float x in new[] { -0.22f, 0.22f })
        {
            Decal(b, window, V(at.X + x, y + 0.3f, at.Z - d * 0.5f), -Vector3.UnitZ, new Vector2(0.16f, 0.16f));
            // Decal lifts both rectangles by the same amount, so the white bar needs its own extra
            // 0.0004 to lie in front of the window.
            Decal(b, Color32.White, V(at.X + x, y + 0.3f, at.Z - d * 0.5f - 0.0004f), -Vector3.UnitZ, new Vector2(0.012f, 0.16f));
        }
        Decal(b, window, V(at.X, y + wallH + 0.12f, at.Z - d * 0.5f - 0.06f), -Vector3.UnitZ, new Vector2(0.12f, 0.10f));
    }

    static void Shed(MeshBuilder b, Terrain t, Vector3 at)
    {
        float y = t.Height(at.X, at.Z);
        Box(b, C(0x8a6a48), V(at.X, y + 0.14f, at.Z), V(0.5f, 0.38f, 0.6f));
        b.Color = C(0x55575c);
        b.Wedge(V(at.X, y + 0.37f, at.Z), V(0.58f, 0.08f, 0.68f), new Vector2(0.58f, 0.40f), 0.12f);
    }

    static void Barn(MeshBuilder b, Terrain t, Vector3 at, float roadSide)
    {
        float y = t.Height(at.X, at.Z);
        var red = C(0xa3282a);
        const float w = 1.1f, d = 1.6f, wallH = 0.6f;
        Box(b, red, V(at.X, y + wallH * 0.5f - 0.1f, at.Z), V(w, wallH + 0.2f, d));
        // gambrel roof: a steep lower pitch and a shallow upper one
        b.Color = C(0x4a4b50);
        // The lower roof narrows from w + 0.1 to 0.6 w over 0.24 of height. The next block starts
        // at that width and height and closes to a ridge, so the two must be changed together.
        b.Wedge(V(at.X, y + wallH + 0.12f, at.Z), V(w + 0.1f, 0.24f, d + 0.08f), new Vector2(w * 0.6f, d + 0.08f));
        b.Wedge(V(at.X, y + wallH + 0.24f + 0.12f, at.Z), V(w * 0.6f, 0.24f, d + 0.08f), new Vector2(0f, d + 0.08f));
        // red gable ends with white trim, a big door with a cross on the end facing the traffic
        foreach (float s in Sides)
        {
            b.Color = red;
            float z = at.Z + s * (d * 0.5f);
            b.FaceToward(stackalloc[] { V(at.X - w * 0.5f, y + wallH, z), V(at.X + w * 0.5f, y + wallH, z), V(at.X + w * 0.3f, y + wallH + 0.24f, z), V(at.X, y + wallH + 0.48f, z), V(at.X - w * 0.3f, y + wallH + 0.24f, z) }, V(0, 0, s), red);
        }
        float zf = at.Z - d * 0.5f;
        var white = C(0xf2efe6);
        Decal(b, white, V(at.X, y + 0.22f, zf), -Vector3.UnitZ, new Vector2(0.5f, 0.44f));
        // The red panel is 0.06 smaller than the white one both ways, which leaves a white frame
        // 0.03 wide, and it sits further forward so that it covers the middle.
        Decal(b, C(0x8a1e20), V(at.X, y + 0.22f, zf - 0.0006f), -Vector3.UnitZ, new Vector2(0.44f, 0.38f));
        using (b.PushTRS(V(at.X, y + 0.22f, zf - 0.0014f), Quaternion.Identity))
        {
            // The boards are turned by 0.72 radians, close to the diagonal of the red panel:
            // atan(0.38 / 0.44) is about 0.71. The outer frame moves the origin to the door's
            // centre, so each rotation turns a board about that point.
            foreach (float a in new[] { 0.72f, -0.72f })
                using (b.Push(Matrix4x4.CreateRotationZ(a)))
                    Decal(b, white, Vector3.Zero, -Vector3.UnitZ, new Vector2(0.56f, 0.035f));
        }
        Decal(b, white, V(at.X, y + wallH + 0.18f, zf - 0.0006f), -Vector3.UnitZ, new Vector2(0.2f, 0.14f));
        float side = at.X + roadSide * w * 0.5f;
        for (int i = 0; i < 3; i++)
            Decal(b, white, V(side, y + 0.36f, at.Z - 0.5f + i * 0.5f), V(roadSide, 0, 0), new Vector2(0.18f, 0.14f));
    }

    static void Silo(MeshBuilder b, Terrain t, Vector3 at)
    {
        float y = t.Height(at.X, at.Z);
        b.Color = C(0xa9b2b9);
        // The wall runs from 0.1 below the ground to 1.3 above it, which is where the roof cone
        // starts.
        b.Cylinder(V(at.X, y + 0.6f, at.Z), Axis.Y, 0.30f, 1.4f, 10, false);
        foreach (float h in new[] { 0.35f, 0.75f, 1.1f })
        {
            b.Color = C(0x8c959c);
            b.Cylinder(V(at.X, y + h, at.Z), Axis.Y, 0.305f, 0.03f, 10, false);
        }
        b.Color = C(0x6e767c);
        b.Cone(V(at.X, y + 1.3f, at.Z), Axis.Y, 0.32f, 0.22f, 10, false);
    }

    static void WindTurbine(MeshBuilder b, Terrain t, Vector3 at)
    {
        float y = t.Height(at.X, at.Z);
        var white = C(0xeef0f2);
        Tube(b, white, V(at.X, y - 0.1f, at.Z), V(at.X, y + 3.0f, at.Z), 0.07f, 0.04f, 8);
        Box(b, white, V(at.X, y + 3.03f, at.Z + 0.02f), V(0.1f, 0.1f, 0.26f));
        var hub = V(at.X, y + 3.03f, at.Z - 0.13f);
        b.Color = white;
        b.Cone(hub, -Vector3.UnitZ, 0.05f, 0.08f, 6, false);
        for (int i = 0; i < 3; i++)
        {
            // Blades are a third of a turn apart, tilted by 0.4 so that none stands exactly
            // upright or level. They are part of the scenery mesh and don't turn.
            float a = 0.4f + MathF.Tau * i / 3f;
            var dir = V(MathF.Cos(a), MathF.Sin(a), 0);
            var side = V(-dir.Y, dir.X, 0);
            // side is at right angles to the blade in its plane. The outline tapers from 0.08 wide
            // at the hub to 0.03 at the tip, 1.3 out.
            b.FaceToward(stackalloc[] { hub + side * 0.05f, hub + dir * 1.3f + side * 0.02f, hub + dir * 1.3f - side * 0.01f, hub - side * 0.03f }, -Vector3.UnitZ, white);
        }
    }

    /// <summary>A stone bridge carrying a farm track over the road at z = 0, resting on the rising banks.</summary>
    static void StoneBridge(MeshBuilder b, Terrain t, float z)
    {
        var stone = C(0x9c968a);
        var dark = C(0x7f796e);
        // deckY is the underside of the deck and so the clearance above the road. Piers and
        // abutments take their heights from it.
        const float deckY = 0.62f, deckT = 0.10f, depth = 0.46f;
        Box(b, stone, V(0, deckY + deckT * 0.5f, z), V(9f, deckT, depth));
        Decal(b, C(0x6b6358), V(0, deckY + deckT + 0.0f, z), Vector3.UnitY, new Vector2(9f, depth * 0.6f));
        foreach (float s in Sides)
        {
            Box(b, dark, V(0, deckY + deckT + 0.05f, z + s * (depth * 0.5f - 0.03f)), V(9f, 0.10f, 0.06f));
            // piers beyond the verges and abutments into the banks
            Box(b, dark, V(s * 1.05f, deckY * 0.5f - 0.05f, z), V(0.18f, deckY + 0.1f, depth * 0.8f));
            float bankX = 3.3f;
            // The sum puts the top at deckY plus half the ground height, so on rising ground it
            // reaches up into the deck, and the bottom about 0.4 below zero, well inside the bank.
            Box(b, stone, V(s * (bankX + 0.6f), (deckY + t.Height(s * bankX, z)) * 0.5f - 0.2f, z), V(1.6f, deckY + 0.4f, depth * 1.2f));
        }
        // arch-like shading under the deck over the road
        Decal(b, dark, V(0, deckY - 0.0006f, z), -Vector3.UnitY, new Vector2(2.0f, depth));
    }

    static void CountryFuelStop(MeshBuilder b)
    {
        var concrete = C(0xb4b2ab);
        b.Color = concrete;
        b.Quad(V(0.88f, 0.001f, -2.4f), V(4.4f, 0.001f, -2.4f), V(4.4f, 0.001f, 2.4f), V(0.88f, 0.001f, 2.4f), Vector3.UnitY);
        FuelCanopy(b, V(2.2f, 0, 0f), C(0x1f7a3a), C(0xf2f2ee));
        // shop with a glass front facing the road
        Box(b, C(0xe4e1d8), V(3.7f, 0.21f, 0.9f), V(0.9f, 0.42f, 1.2f));
        Box(b, C(0x1f7a3a), V(3.7f, 0.44f, 0.9f), V(0.96f, 0.05f, 1.26f));
        Decal(b, Glass, V(3.25f, 0.17f, 0.9f), -Vector3.UnitX, new Vector2(0.9f, 0.24f));
        // A thin bar dividing the shop window, moved out by 0.0006 because Decal alone would put
        // it level with the glass.
        Decal(b, C(0xd8d5cc), V(3.25f - 0.0006f, 0.17f, 0.9f), -Vector3.UnitX, new Vector2(0.02f, 0.24f));
        PriceSign(b, V(1.1f, 0, -2.3f), C(0x1f7a3a));
        // a parked car shape and some crates by the shop
        Box(b, C(0x8a3a32), V(3.9f, 0.07f, -1.4f), V(0.2f, 0.1f, 0.46f));
        Box(b, C(0x2d3e52), V(3.9f, 0.15f, -1.42f), V(0.18f, 0.07f, 0.24f));
    }

    /// <summary>A fuel canopy on four posts over two pump islands, its long side along z.</summary>
    static void FuelCanopy(MeshBuilder b, Vector3 at, Color32 band, Color32 roof)
    {
        // The canopy stands on height 0 whatever at.Y holds, so the ground below must be level.
        // Both fuel stations share it and differ only in place and colours.
        const float h = 0.52f, w = 1.4f, l = 2.2f;
        Box(b, roof, V(at.X, h + 0.04f, at.Z), V(w, 0.08f, l));
        foreach (float s in Sides)
        {
            Decal(b, band, V(at.X + s * w * 0.5f, h + 0.04f, at.Z), V(s, 0, 0), new Vector2(l, 0.05f));
            Decal(b, band, V(at.X, h + 0.04f, at.Z + s * l * 0.5f), V(0, 0, s), new Vector2(w, 0.05f));
            // With s and s2 this places one post per corner, set in from the roof's edge at 0.32
            // of the width and 0.36 of the length.
            foreach (float s2 in Sides) Box(b, C(0xdedbd2), V(at.X + s * w * 0.32f, h * 0.5f, at.Z + s2 * l * 0.36f), V(0.05f, h, 0.05f));
            // pump island with two pumps
            Box(b, C(0x9c9a94), V(at.X + s * w * 0.22f, 0.015f, at.Z), V(0.16f, 0.03f, 1.0f));
            foreach (float z in new[] { -0.25f, 0.25f })
            {
                Box(b, C(0xe8e6df), V(at.X + s * w * 0.22f, 0.11f, at.Z + z), V(0.08f, 0.17f, 0.10f));
                Decal(b, band, V(at.X + s * w * 0.22f, 0.16f, at.Z + z - 0.05f), -Vector3.UnitZ, new Vector2(0.08f, 0.05f));
            }
        }
        // The bright ceiling hangs just under the roof, whose underside is at h.
        Decal(b, C(0xfff3d0), V(at.X, h - 0.0006f, at.Z), -Vector3.UnitY, new Vector2(w * 0.8f, l * 0.8f));
    }

    static void PriceSign(MeshBuilder b, Vector3 at, Color32 band)
    {
        Box(b, C(0x8f9399), V(at.X, 0.45f, at.Z), V(0.05f, 0.9f, 0.05f));
        // The panel's front faces are 0.17 from its centre along z and 0.04 along x, and the
        // strips below use those same offsets. Resizing the panel means changing them too.
        Box(b, C(0xf4f2ea), V(at.X, 0.85f, at.Z), V(0.08f, 0.34f, 0.34f));
        Decal(b, band, V(at.X, 0.94f, at.Z - 0.17f), -Vector3.UnitZ, new Vector2(0.06f, 0.1f));
        for (int i = 0; i < 3; i++) Decal(b, C(0x2a2b2e), V(at.X, 0.84f - i * 0.06f, at.Z - 0.17f), -Vector3.UnitZ, new Vector2(0.06f, 0.035f));
        foreach (float s in Sides)
        {
            Decal(b, band, V(at.X + s * 0.04f, 0.94f, at.Z), V(s, 0, 0), new Vector2(0.3f, 0.1f));
            for (int i = 0; i < 3; i++) Decal(b, C(0x2a2b2e), V(at.X + s * 0.04f, 0.84f - i * 0.06f, at.Z), V(s, 0, 0), new Vector2(0.26f, 0.035f));
        }
    }

    // ================================================================== edge of town

    static readonly Color32[] Facades = { C(0x8e4b3a), C(0xcbb894), C(0x9da3a8), C(0xd9d5cc), C(0xa86a4a), C(0x7b8794), C(0xc2a07a) };

    static void Town(MeshBuilder b, int piece, Random rng)
    {
        // kerbs, pavements with slab joints, then flat ground of lots and verges
        foreach (float s in Sides)
        {
            // Cross-section of the town's roadside: kerb from 0.74 to 0.78, pavement to 1.45,
            // edging to 1.47, then the lots. Each strip starts where the last one ends and runs
            // the full length, so it matches the next piece.
            Box(b, C(0xbcbcb5), V(s * 0.76f, 0.007f, 0), V(0.04f, 0.014f, PieceLength));
            b.Color = C(0xa3a39c);
            b.Quad(V(s * 0.78f, 0.012f, -Half), V(s * 1.45f, 0.012f, -Half), V(s * 1.45f, 0.012f, Half), V(s * 0.78f, 0.012f, Half), Vector3.UnitY);
            Box(b, C(0x8d8d87), V(s * 1.46f, 0.006f, 0), V(0.02f, 0.012f, PieceLength));
            for (float z = -Half + 1f; z < Half; z += 1f)
                Decal(b, C(0x8d8d87), V(s * 1.115f, 0.012f, z), Vector3.UnitY, new Vector2(0.67f, 0.012f));
        }
        var lot = new[] { C(0x6f706a), C(0x66675f), C(0x5f6b4a), C(0x747166) };
        // Rounding the position down before hashing gives blocks of one colour, about 1.4 wide and
        // 3 long. It depends on position only, so the town pieces share the same pattern of lots.
        b.HeightField(new[] { 1.47f, 2.5f, 4f, 5.5f, 8f }, GroundZ(4), (x, z) => 0f, p => lot[(int)(Hash(MathF.Floor(p.X * 0.7f), MathF.Floor(p.Z / 3f)) * 4f) & 3]);
        b.HeightField(new[] { -8f, -5.5f, -4f, -2.5f, -1.47f }, GroundZ(4), (x, z) => 0f, p => lot[(int)(Hash(MathF.Floor(p.X * 0.7f), MathF.Floor(p.Z / 3f)) * 4f) & 3]);

        // street lamps at the same spots on every piece
        foreach (float s in Sides)
            foreach (float z in new[] { -4f, 0f, 4f })
                StreetLamp(b, s, z);

        switch (piece)
        {
            case 0:
                BuildingRow(b, rng, -1f, -5.8f, 5.8f);
                // The row stops at 1.2 to leave room for the billboard at 3.2. Other cases divide
                // their sides in the same way, by the z ranges passed in, as nothing here tests
                // for overlap.
                BuildingRow(b, rng, 1f, -5.8f, 1.2f);
                Billboard(b, V(2.6f, 0, 3.2f), rng);
                break;
            case 1:
                GuardRail(b, -1f); GuardRail(b, 1f);
                Warehouse(b, V(3.6f, 0, -2.2f), 2.8f, 3.4f, C(0x9aa3aa), -1f);
                Warehouse(b, V(-3.8f, 0, 1.8f), 3.0f, 4.2f, C(0xb79e7a), 1f);
                Chimney(b, V(5.8f, 0, 2.4f), 3.2f);
                Chimney(b, V(6.5f, 0, 3.4f), 2.6f);
                BuildingRow(b, rng, -1f, -5.8f, -1.2f);
                break;
            case 2:
                Overpass(b, 1.0f);
                // The rows end at -0.2 and start again at 2.2, which keeps buildings clear of the
                // overpass, whose deck covers z from 0.64 to 1.36.
                BuildingRow(b, rng, -1f, -5.8f, -0.2f);
                BuildingRow(b, rng, 1f, 2.2f, 5.8f);
                Billboard(b, V(2.8f, 0, -3.6f), rng);
                break;
            case 3:
                TownFuelStation(b);
                BuildingRow(b, rng, 1f, -5.8f, 5.8f);
                BuildingRow(b, rng, -1f, 3.4f, 5.8f);
                break;
            case 4:
                GuardRail(b, -1f); GuardRail(b, 1f);
                // Each entry is x, z, radius and height.
                foreach (var (x, z, r, h) in new[] { (3.2f, -2.6f, 0.8f, 1.3f), (5.3f, -2.4f, 0.9f, 1.6f), (3.4f, 1.6f, 0.7f, 1.1f), (-4.2f, 0.6f, 1.0f, 1.5f) })
                    StorageTank(b, V(x, 0, z), r, h);
                Pipeline(b, 1f, -4.5f, 3.8f);
                Billboard(b, V(-2.5f, 0, -3.4f), rng);
                BuildingRow(b, rng, -1f, 2.4f, 5.8f);
                Chimney(b, V(6.6f, 0, 3.2f), 3.0f);
                break;
            default:
                ContainerYard(b, rng, 1f, -5.2f, 4.0f);
                Crane(b, V(4.4f, 0, 1.0f));
                BuildingRow(b, rng, -1f, -5.8f, 5.8f);
                break;
        }
    }

    static void StreetLamp(MeshBuilder b, float side, float z)
    {
        const float x = 1.0f, h = 0.95f;
        var grey = C(0x7a8088);
        Tube(b, grey, V(side * x, 0f, z), V(side * x, h, z), 0.016f, 0.011f, 6);
        // The arm reaches 0.22 back towards the road and rises by 0.04, so the head hangs near the
        // kerb at about 0.74.
        Tube(b, grey, V(side * x, h - 0.02f, z), V(side * (x - 0.22f), h + 0.02f, z), 0.008f, 0.008f, 4);
        Box(b, C(0x4a4f56), V(side * (x - 0.26f), h + 0.02f, z), V(0.12f, 0.025f, 0.05f));
        // The head's underside is at h + 0.02 - 0.0125 = h + 0.0075, and the lit plate goes just
        // below that.
        Decal(b, C(0xfff1c4), V(side * (x - 0.26f), h + 0.0075f - 0.0006f, z), -Vector3.UnitY, new Vector2(0.10f, 0.04f));
    }

    static void GuardRail(MeshBuilder b, float side)
    {
        const float x = 0.87f;
        var steel = C(0xb6bcc4);
        Box(b, steel, V(side * x, 0.075f, 0), V(0.012f, 0.032f, PieceLength));
        // A dark groove on the face towards the road. The rail is 0.006 thick from its centre, so
        // 0.0061 is just outside it.
        Decal(b, C(0x8e949c), V(side * (x - 0.0061f), 0.075f, 0), V(-side, 0, 0), new Vector2(PieceLength, 0.006f));
        for (float z = -5.5f; z < Half; z += 1f) Box(b, C(0x7f858d), V(side * (x + 0.014f), 0.045f, z), V(0.014f, 0.09f, 0.014f));
    }

    /// <summary>A row of buildings on one side between two z values: varied widths, heights, colours and windows.</summary>
    static void BuildingRow(MeshBuilder b, Random rng, float side, float z0, float z1)
    {
        float z = z0;
        // Stops when 0.6 or less is left, so no sliver of a building appears; a range that short
        // from the start gives no buildings. Each round moves on by at least about 0.6, so the
        // loop ends.
        while (z < z1 - 0.6f)
        {
            // Lengths are 1.2 to 3.4, cut to what is left of the row. The 0.08 taken off at both
            // ends below leaves an alley of 0.16 between neighbours.
            float len = MathF.Min(1.2f + rng.NextSingle() * 2.2f, z1 - z);
            float depth = 1.2f + rng.NextSingle() * 1.8f;
            float nearX = 1.9f + rng.NextSingle() * 0.8f;
            // Next(9) gives 0 to 8, so buildings have 2 to 10 floors.
            int floors = 2 + rng.Next(9);
            var facade = Facades[rng.Next(Facades.Length)];
            Building(b, rng, side, nearX, depth, z + 0.08f, z + len - 0.08f, floors, facade);
            z += len;
        }
    }

    static void Building(MeshBuilder b, Random rng, float side, float nearX, float depth, float z0, float z1, int floors, Color32 facade)
    {
        const float storey = 0.33f;
        // Two floors give a height of 0.74 and ten give 3.38; the extra 0.08 leaves some wall
        // above the top windows.
        float h = floors * storey + 0.08f;
        float cx = side * (nearX + depth * 0.5f), cz = (z0 + z1) * 0.5f, len = z1 - z0;
        Box(b, facade, V(cx, h * 0.5f, cz), V(depth, h, len));
        Box(b, facade.Scaled(0.8f), V(cx, h + 0.03f, cz), V(depth + 0.04f, 0.06f, len + 0.04f)); // parapet
        Decal(b, facade.Scaled(0.7f), V(cx, 0.09f, cz - len * 0.5f), -Vector3.UnitZ, new Vector2(depth, 0.18f)); // plinth
        var glass = C(0x2d3e52);
        var lit = C(0xf2d68a);
        // windows on the face to the road and the face towards oncoming traffic
        float face = side * nearX;
        // One column per 0.42 of length, but at least one, and the windows are then spread evenly.
        // A building 1.04 long gets two, at a quarter and three quarters of its length.
        int cols = Math.Max(1, (int)(len / 0.42f));
        for (int f = 0; f < floors; f++)
        {
            float y = 0.2f + f * storey;
            for (int c = 0; c < cols; c++)
            {
                float z = z0 + (c + 0.5f) * len / cols;
                // Each window takes one random draw, and about 12% are lit. The number of draws
                // thus depends on the size of the building, and changing the window grid alters
                // the later buildings of the piece.
                Decal(b, rng.NextSingle() < 0.12f ? lit : glass, V(face, y, z), V(-side, 0, 0), new Vector2(0.18f, 0.17f));
            }
            int colsEnd = Math.Max(1, (int)(depth / 0.45f));
            for (int c = 0; c < colsEnd; c++)
            {
                float x = side * (nearX + (c + 0.5f) * depth / colsEnd);
                Decal(b, rng.NextSingle() < 0.12f ? lit : glass, V(x, y, z0), -Vector3.UnitZ, new Vector2(0.18f, 0.17f));
            }
        }
        // ground floor shop front on some
        if (rng.NextSingle() < 0.5f)
        {
            Decal(b, C(0x3f5a70), V(face, 0.12f, cz), V(-side, 0, 0), new Vector2(len * 0.7f, 0.18f));
            Decal(b, Facades[rng.Next(Facades.Length)].Scaled(0.9f), V(face, 0.25f, cz), V(-side, 0, 0), new Vector2(len * 0.75f, 0.05f));
        }
        // roof clutter
        if (rng.NextSingle() < 0.6f) Box(b, C(0x9a9c9e), V(cx + side * 0.1f, h + 0.1f, cz), V(0.3f, 0.16f, 0.4f));
        // Only buildings of six floors or more can get the drum on the roof. For lower ones the
        // second test is skipped, and so is its random draw.
        if (floors > 5 && rng.NextSingle() < 0.5f)
        {
            b.Color = C(0x7a6a5a);
            b.Cylinder(V(cx - side * 0.2f, h + 0.2f, cz + len * 0.2f), Axis.Y, 0.14f, 0.22f, 7);
        }
    }

    static void Billboard(MeshBuilder b, Vector3 at, Random rng)
    {
        var grey = C(0x5c6168);
        foreach (float dx in new[] { -0.55f, 0.55f }) Box(b, grey, V(at.X + dx, 0.5f, at.Z), V(0.05f, 1.0f, 0.05f));
        Box(b, C(0x2a2c30), V(at.X, 1.2f, at.Z), V(1.7f, 0.72f, 0.05f));
        // an abstract poster: a ground colour, a big disc, a band and a few blocks
        var palettes = new[]
        {
            (C(0x2f7fd8), C(0xffd23a), C(0xf2f2ee)), (C(0xe2483a), C(0xf2f2ee), C(0x2a2c30)), (C(0x3fae5a), C(0xfff1c4), C(0x1f4f8e)),
        };
        // One draw picks a whole palette, so the three colours of a poster belong together.
        var (ground, disc, band) = palettes[rng.Next(palettes.Length)];
        float z = at.Z - 0.026f;
        Decal(b, ground, V(at.X, 1.2f, z), -Vector3.UnitZ, new Vector2(1.6f, 0.62f));
        b.Color = disc;
        var ring = new Vector3[10];
        for (int i = 0; i < ring.Length; i++)
        {
            float a = MathF.Tau * i / ring.Length;
            // Polygon is called directly and doesn't get the small lift that Decal adds, so the
            // disc has its own 0.0012. That still puts it in front of the poster, which Decal
            // lifts by 0.0006.
            ring[i] = V(at.X - 0.42f + 0.22f * MathF.Cos(a), 1.2f + 0.22f * MathF.Sin(a), z - 0.0012f);
        }
        b.Polygon(ring, -Vector3.UnitZ);
        Decal(b, band, V(at.X + 0.3f, 1.28f, z - 0.0012f), -Vector3.UnitZ, new Vector2(0.8f, 0.12f));
        Decal(b, band, V(at.X + 0.18f, 1.08f, z - 0.0012f), -Vector3.UnitZ, new Vector2(0.56f, 0.06f));
        Decal(b, disc, V(at.X + 0.62f, 1.02f, z - 0.0012f), -Vector3.UnitZ, new Vector2(0.18f, 0.14f));
        // walkway and two lamps over the top
        Box(b, grey, V(at.X, 1.57f, at.Z - 0.06f), V(1.7f, 0.02f, 0.1f));
    }

    static void Warehouse(MeshBuilder b, Vector3 at, float depth, float len, Color32 wall, float roadSide)
    {
        const float h = 0.7f;
        Box(b, wall, V(at.X, h * 0.5f, at.Z), V(depth, h, len));
        // saw-tooth roof, the glazed faces towards oncoming traffic
        int teeth = Math.Max(2, (int)(len / 0.8f));
        // The length is shared evenly between whole teeth: 4.2 / 0.8 is 5.25, so five teeth of
        // 0.84.
        float tl = len / teeth;
        for (int i = 0; i < teeth; i++)
        {
            float z = at.Z - len * 0.5f + (i + 0.5f) * tl;
            b.Color = wall.Scaled(0.85f);
            // Each tooth is 0.25 high at its -z edge and slopes down to nothing at the other.
            // There the upper corners coincide with the lower ones, which makes the box a wedge.
            b.Hexahedron(stackalloc[]
            {
                V(at.X - depth * 0.5f, h, z - tl * 0.5f), V(at.X + depth * 0.5f, h, z - tl * 0.5f), V(at.X + depth * 0.5f, h, z + tl * 0.5f), V(at.X - depth * 0.5f, h, z + tl * 0.5f),
                V(at.X - depth * 0.5f, h + 0.25f, z - tl * 0.5f), V(at.X + depth * 0.5f, h + 0.25f, z - tl * 0.5f), V(at.X + depth * 0.5f, h, z + tl * 0.5f), V(at.X - depth * 0.5f, h, z + tl * 0.5f),
            }, new BoxColors(wall.Scaled(0.85f)) { back = Glass, top = C(0x6e737a) });
        }
        // cladding ribs, loading doors on the road side
        float face = at.X + roadSide * depth * 0.5f;
        // The first rib is 0.15 from the end of the wall, then one follows every 0.3.
        for (float z = at.Z - len * 0.5f + 0.15f; z < at.Z + len * 0.5f; z += 0.3f)
            Decal(b, wall.Scaled(0.88f), V(face, h * 0.5f, z), V(roadSide, 0, 0), new Vector2(0.02f, h));
        for (int i = 0; i < 3; i++)
        {
            float z = at.Z - len * 0.3f + i * len * 0.3f;
            Decal(b, C(0x54595f), V(face, 0.22f, z), V(roadSide, 0, 0), new Vector2(0.4f, 0.42f));
            Decal(b, C(0xf2b705), V(face, 0.455f, z), V(roadSide, 0, 0), new Vector2(0.44f, 0.03f));
        }
    }

    static void Chimney(MeshBuilder b, Vector3 at, float h)
    {
        for (int i = 0; i < 6; i++)
        {
            float y0 = h * i / 6f, y1 = h * (i + 1) / 6f;
            // The end radius of one section is the start radius of the next, so the six join into
            // a smooth taper from 0.16 to 0.11. Only the top section is capped, as the other ends
            // are hidden.
            float r0 = 0.16f - 0.05f * i / 6f, r1 = 0.16f - 0.05f * (i + 1) / 6f;
            b.Color = (i & 1) == 0 ? C(0xd23a32) : C(0xf2efe8);
            b.Tube(V(at.X, y0, at.Z), V(at.X, y1, at.Z), r0, r1, 8, i == 5);
        }
    }

    static void StorageTank(MeshBuilder b, Vector3 at, float r, float h)
    {
        b.Color = C(0xdadcdf);
        b.Cylinder(V(at.X, h * 0.5f, at.Z), Axis.Y, r, h, 12, false);
        b.Color = C(0xc4c7cb);
        b.Cone(V(at.X, h, at.Z), Axis.Y, r * 1.02f, r * 0.25f, 12, false);
        b.Color = C(0x9aa0a7);
        b.Cylinder(V(at.X, h * 0.35f, at.Z), Axis.Y, r * 1.01f, 0.04f, 12, false);
        // stair up the side
        var steel = C(0xf2b705);
        b.Color = steel;
        float a0 = MathF.PI * 1.1f;
        for (int i = 0; i < 3; i++)
        {
            // Each of the three straight sections turns by 0.5 radians and climbs a third of the
            // height. It ends at a + 0.5, which is where the next begins, so the line is unbroken
            // from the ground to the rim.
            float a = a0 + i * 0.5f;
            var p0 = V(at.X + MathF.Cos(a) * (r + 0.03f), h * i / 3f, at.Z + MathF.Sin(a) * (r + 0.03f));
            var p1 = V(at.X + MathF.Cos(a + 0.5f) * (r + 0.03f), h * (i + 1) / 3f, at.Z + MathF.Sin(a + 0.5f) * (r + 0.03f));
            b.Tube(p0, p1, 0.02f, 0.02f, 4, false);
        }
    }

    static void Pipeline(MeshBuilder b, float side, float z0, float z1)
    {
        const float x = 2.1f;
        b.Color = C(0x8a9097);
        b.Tube(V(side * x, 0.22f, z0), V(side * x, 0.22f, z1), 0.05f, 0.05f, 7, true);
        b.Tube(V(side * (x + 0.14f), 0.22f, z0), V(side * (x + 0.14f), 0.22f, z1), 0.035f, 0.035f, 6, true);
        // The supports are 0.32 wide and centred between the pipes, so they carry both. Their tops
        // at 0.2 are above the undersides of the pipes, at 0.17 and 0.185, which sit slightly sunk
        // into them.
        for (float z = z0 + 0.4f; z < z1; z += 1.2f)
            Box(b, C(0x5c6168), V(side * (x + 0.07f), 0.1f, z), V(0.32f, 0.2f, 0.05f));
    }

    static void Overpass(MeshBuilder b, float z)
    {
        var concrete = C(0xb7b5ae);
        var shade = C(0x8f8d87);
        const float deckY = 0.64f, deckT = 0.13f, depth = 0.72f;
        // The deck is 16 long and so spans the ground from edge to edge, -8 to 8.
        Box(b, concrete, V(0, deckY + deckT * 0.5f, z), V(16f, deckT, depth));
        Decal(b, shade, V(0, deckY - 0.0006f, z), -Vector3.UnitY, new Vector2(16f, depth));
        foreach (float s in Sides)
        {
            // jersey barriers along both edges, with a stripe
            Box(b, C(0xcfcdc6), V(0, deckY + deckT + 0.045f, z + s * (depth * 0.5f - 0.03f)), V(16f, 0.09f, 0.05f));
            Decal(b, C(0xd9482f), V(0, deckY + deckT * 0.5f, z + s * depth * 0.5f), V(0, 0, s), new Vector2(16f, 0.025f));
            // piers: a pair of round columns under a cap beam beyond each verge
            Box(b, shade, V(s * 1.3f, deckY - 0.05f, z), V(0.26f, 0.1f, depth * 0.9f));
            foreach (float dz in new[] { -0.2f, 0.2f })
            {
                b.Color = concrete;
                // The columns end at deckY - 0.1, the underside of the cap beam, which fills the
                // last 0.1 up to the deck.
                b.Cylinder(V(s * 1.3f, (deckY - 0.1f) * 0.5f, z + dz), Axis.Y, 0.07f, deckY - 0.1f, 8, false);
            }
            // ramps up to the deck far out
            b.Color = concrete;
            // The top is as large as the base, so this is an upright block filling the space under
            // the deck from 4.4 to 8.0 out.
            b.Wedge(V(s * 6.2f, deckY * 0.5f, z), V(3.6f, deckY, depth), new Vector2(3.6f, depth));
        }
    }

    static void TownFuelStation(MeshBuilder b)
    {
        b.Color = C(0x8f8f89);
        // Starts where the pavement's edging ends, at 1.47, and lies 0.002 above the lots so that
        // the two don't flicker.
        b.Quad(V(-1.47f, 0.002f, -3.0f), V(-4.6f, 0.002f, -3.0f), V(-4.6f, 0.002f, 2.6f), V(-1.47f, 0.002f, 2.6f), Vector3.UnitY);
        FuelCanopy(b, V(-2.5f, 0, -0.4f), C(0xd9372c), C(0xf4f2ea));
        Box(b, C(0xe9e6de), V(-4.0f, 0.24f, 1.2f), V(1.1f, 0.48f, 1.6f));
        Box(b, C(0xd9372c), V(-4.0f, 0.50f, 1.2f), V(1.16f, 0.06f, 1.66f));
        Decal(b, Glass, V(-3.45f, 0.18f, 1.2f), Vector3.UnitX, new Vector2(1.2f, 0.26f));
        Decal(b, Glass, V(-4.0f, 0.18f, 0.4f), -Vector3.UnitZ, new Vector2(0.6f, 0.26f));
        PriceSign(b, V(-1.65f, 0, -2.8f), C(0xd9372c));
    }

    static void ContainerYard(MeshBuilder b, Random rng, float side, float z0, float z1)
    {
        var colours = new[] { C(0xb3262b), C(0x2a62c4), C(0x2e9440), C(0xf07a1a), C(0x8a8f96), C(0x6a3f8e) };
        const float cw = 0.28f, ch = 0.29f, cl = 0.75f;
        // A line of stacks is placed only if its full length fits before z1. From -5.2 to 4.0 in
        // steps of 0.83 that makes eleven lines, the last starting at 3.1.
        for (float z = z0; z + cl <= z1; z += cl + 0.08f)
            for (int row = 0; row < 4; row++)
            {
                int stack = 1 + rng.Next(3);
                // Rows stand at 2.0, 2.34, 3.28 and 3.62 from the centre line; the extra 0.6 from
                // the third row on leaves an aisle.
                float x = side * (2.0f + row * (cw + 0.06f) + (row >= 2 ? 0.6f : 0f));
                for (int k = 0; k < stack; k++)
                {
                    var c = colours[rng.Next(colours.Length)];
                    var centre = V(x, ch * (k + 0.5f), z + cl * 0.5f);
                    // The box is 0.005 lower than its place in the stack, which leaves a thin dark
                    // line between containers.
                    Box(b, c, centre, V(cw, ch - 0.005f, cl));
                    Decal(b, c.Scaled(0.75f), centre + V(-side * cw * 0.5f, 0, 0), V(-side, 0, 0), new Vector2(cl - 0.04f, ch * 0.7f));
                    Decal(b, c.Scaled(0.8f), centre - V(0, 0, cl * 0.5f), -Vector3.UnitZ, new Vector2(cw * 0.85f, ch * 0.8f));
                }
            }
    }

    static void Crane(MeshBuilder b, Vector3 at)
    {
        var yellow = C(0xf2b705);
        foreach (float dx in new[] { -1.2f, 1.2f })
            foreach (float dz in new[] { -0.35f, 0.35f })
                Box(b, yellow, V(at.X + dx, 0.9f, at.Z + dz), V(0.08f, 1.8f, 0.08f));
        foreach (float dz in new[] { -0.35f, 0.35f }) Box(b, yellow, V(at.X, 1.85f, at.Z + dz), V(2.6f, 0.12f, 0.1f));
        Box(b, C(0x3a3d42), V(at.X - 0.3f, 1.72f, at.Z), V(0.3f, 0.16f, 0.8f));
        // The rope runs from the underside of the trolley at 1.64 down to 1.0, just at the top of
        // the hanging container, 0.85 + 0.145 = 0.995. The container has the size used in
        // ContainerYard.
        Tube(b, C(0x2a2b2e), V(at.X - 0.3f, 1.64f, at.Z), V(at.X - 0.3f, 1.0f, at.Z), 0.006f, 0.006f, 3);
        Box(b, C(0x2a62c4), V(at.X - 0.3f, 0.85f, at.Z), V(0.28f, 0.29f, 0.75f));
    }
}
