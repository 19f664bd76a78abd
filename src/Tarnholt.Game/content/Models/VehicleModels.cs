// The traffic vehicle meshes: the table of cars with their one builder, the round compact and the four trucks.
using System.Numerics;
using Tarnholt.Platform;
using static Tarnholt.Game.Content.ModelKit;

namespace Tarnholt.Game.Content;

/// <summary>Meshes and layout points of one traffic vehicle. Origin on the ground under its centre, +z forward.
/// The wheel mesh is centred on its axle and spins about x; one copy goes at each of <see cref="wheels"/>.</summary>
public sealed class VehicleModel
{
    /// <summary>
    /// The full name handed to Build, path included. Finish also gives it to the body mesh, while
    /// the wheel mesh gets the same name plus ".wheel".
    /// </summary>
    public string name;
    public Mesh body;
    public Mesh wheel;
    /// <summary>
    /// Axle centres in vehicle space, ordered left then right for one axle after another, starting
    /// with the front axle. A car has four, the lorry, tanker and flatbed six, the container truck
    /// eight.
    /// </summary>
    public Vector3[] wheels;
    /// <summary>
    /// Also the height of the axle centres, so a wheel of this radius just touches the ground at y
    /// = 0.
    /// </summary>
    public float wheelRadius;
    /// <summary>
    /// Box round the body and wheels without the wing mirrors. Finish sets its underside to y = 0,
    /// so the centre's height is half of the size's height.
    /// </summary>
    public Vector3 colliderCenter, colliderSize;
    /// <summary>Left (-x) indicator lamps: front, then rear.</summary>
    public Vector3[] indicatorsLeft;
    /// <summary>Right (+x) indicator lamps: front, then rear.</summary>
    public Vector3[] indicatorsRight;
    /// <summary>
    /// Left lamp, then right. These are points for effects; the lamp shapes themselves are already
    /// part of the body mesh.
    /// </summary>
    public Vector3[] brakeLights;
    /// <summary>
    /// Left, then right. A car with two round lamps on each side still has one point per side here,
    /// midway between the pair.
    /// </summary>
    public Vector3[] headlights;
    public bool isTruck;
}

/// <summary>
/// Builds traffic vehicles from code. Build picks a builder by the last part of the name: six cars
/// share one recipe fed from a table of sizes, while the compact and the trucks have methods of
/// their own. A builder adds coloured shapes to a single MeshBuilder, collects the lamp points on
/// the way, measures the collider, and ends in FinishCar or FinishTruck. Both add the wheels and
/// hand over to Finish, which assembles the VehicleModel. Sizes are in model units, with the ground
/// at y = 0 and the front towards +z.
/// </summary>
public static class VehicleModels
{
    public static readonly string[] Names = RaceGeometry.VehiclePaths;

    /// <summary>
    /// Makes a fresh model on each call; nothing is cached here. Names are matched with exact case,
    /// and an unknown or null name ends in the ArgumentException of the last arm.
    /// </summary>
    public static VehicleModel Build(string name)
    {
        // Keeps what follows the last slash: "a/b/Beeta" gives "Beeta". Without a slash
        // LastIndexOf returns -1, so the slice starts at 0 and the whole name stays. A null name
        // skips the slice and gives null, which the "not null" arm below keeps away from
        // TryGetValue, as that throws on a null key.
        string shortName = name?[(name.LastIndexOf('/') + 1)..];
        return shortName switch
        {
            "Beeta" => Beetle(name, C(0xd9472f), C(0xe8e4da)),
            "Beeta2" => Beetle(name, C(0x79c4a6), C(0xf3efe2)),
            "Blue_Truck" => BoxLorry(name),
            "Green_Truck" => Tanker(name),
            "Orange_Truck" => Flatbed(name),
            "Red_Truck" => ContainerSemi(name),
            not null when Cars.TryGetValue(shortName, out var car) => Car(name, shortName, car),
            _ => throw new ArgumentException($"no vehicle called '{name}'", nameof(name)),
        };
    }

    // ================================================================== cars

    const float CarWheelR = 0.034f;

    /// <summary>One three-box car: its paint and sizes, and the few touches of its own (<see cref="trim"/>) laid on
    /// the recipe every such car shares (see <see cref="Car"/>).</summary>
    sealed class CarDesign
    {
        /// <summary>
        /// Colour of the body, cabin pillars and sills. The roof and the mirrors take it too unless
        /// the design gives them a colour of their own.
        /// </summary>
        public Color32 paint;
        /// <summary>Half width, front and rear axle z, wheel radius.</summary>
        public float hw, zf, zr, r = CarWheelR;
        /// <summary>Half length of the dark chassis block.</summary>
        public float chassis = 0.2f;
        /// <summary>Side profile: top line from the front back, body ends and floor height.</summary>
        public (float z, float y)[] top;
        /// <summary>
        /// z of the body's rear and front ends at floor level. The floor should cut the wheel arch
        /// circle, so keep floorY within wheel radius + 0.007 of the axle height; SideProfile
        /// clamps beyond that and the arch then no longer meets the floor line.
        /// </summary>
        public float back, front, floorY = 0.030f;
        /// <summary>
        /// Required: Car calls its Build without a null check. The same holds for top and grille,
        /// which every entry of the table sets.
        /// </summary>
        public Cabin cabin;
        /// <summary>
        /// z of the middle pillars over the side glass. The front and rear pillars are drawn
        /// regardless, so an empty array suits a car with one long side window.
        /// </summary>
        public float[] pillars = Array.Empty<float>();
        /// <summary>
        /// Basic pillar width along z. Cabin.Build scales it for the front and rear pillars, so
        /// left at 0 it would shrink them all to nothing.
        /// </summary>
        public float pillar;
        /// <summary>What this car has that the others do not (stripes, rails, a load bed...), drawn over the cabin.</summary>
        public Action<MeshBuilder, CarDesign> trim;
        /// <summary>Door seams along both flanks (none: no seams) between two heights.</summary>
        public float[] seams;
        /// <summary>
        /// Bottom and top height of the seams; used where seams is set.
        /// </summary>
        public float seamLow = 0.045f, seamHigh = 0.094f;
        /// <summary>
        /// z of the two bumpers, their height, and the extra half width beyond the flanks. Bumpers
        /// adds another 0.002 per side on top of bumperWiden.
        /// </summary>
        public float bumperFront, bumperBack, bumperY = 0.040f, bumperWiden;
        public Color32 bumperColor;
        public (Color32 color, Vector3 at, Vector3 size)[] grille;
        /// <summary>Round headlamps beside the grille, at these x each side (none: square lamps from <see cref="Lamps"/>).</summary>
        public float[] roundLampsX;
        /// <summary>
        /// Used together with roundLampsX and ignored when that is null.
        /// </summary>
        public float roundLampY, roundLampZ, roundLampR;
        /// <summary>
        /// Lamp positions: z of the front and rear lamps, then heights and distances from the
        /// centre line. A negative indicatorY tells Lamps to derive the indicator heights from the
        /// head and tail lamps.
        /// </summary>
        public float lampFront, lampRear, headY, tailY, headX, tailX, indicatorY = -1f;
        /// <summary>
        /// Null picks the default lamp sizes in Lamps. headSize has no effect on a car with round
        /// lamps, since its square ones are not drawn.
        /// </summary>
        public Vector3? headSize, tailSize;
        public float plateZ, plateY;
        public float mirrorY, mirrorZ;
        /// <summary>Mirror colour (none: the paint).</summary>
        public Color32? mirrors;
        public float wheelWidth = 0.026f;
        public Color32 hub;
    }

    /// <summary>
    /// Must stay above Cars. Static fields are initialised in the order they are written, and the
    /// pickup's entry reads this colour at once, so further down it would still hold its default
    /// value.
    /// </summary>
    static readonly Color32 PickupCream = C(0xeee4cc);

    /// <summary>
    /// Keyed by the name without its path. The designs are shared by all builds of the same car, so
    /// Car and the trims read them and must not change them. The trim lambdas can use Sides,
    /// although it is declared further down, because they run at build time, after all static
    /// fields are set.
    /// </summary>
    static readonly Dictionary<string, CarDesign> Cars = new()
    {
        ["Blue_Car"] = new CarDesign
        {
            paint = C(0x2f63c9), hw = 0.098f, zf = 0.150f, zr = -0.148f,
            top = new[] { (0.240f, 0.040f), (0.242f, 0.062f), (0.230f, 0.080f), (0.200f, 0.088f), (0.085f, 0.097f), (-0.120f, 0.099f), (-0.200f, 0.097f), (-0.234f, 0.090f), (-0.242f, 0.064f), (-0.240f, 0.040f) },
            back = -0.238f, front = 0.238f,
            cabin = new Cabin(0.096f, 0.158f, -0.122f, 0.086f, -0.080f, 0.020f, 0.094f, 0.080f), pillars = new[] { -0.025f }, pillar = 0.010f,
            seams = new[] { 0.085f, -0.025f, -0.122f }, bumperFront = 0.243f, bumperBack = -0.243f, bumperColor = C(0x2a2c30),
            grille = new[] { (DarkMetal, V(0, 0.057f, 0.2395f), V(0.070f, 0.012f, 0.006f)) },
            lampFront = 0.236f, lampRear = -0.238f, headY = 0.070f, tailY = 0.078f, headX = 0.066f, tailX = 0.062f, plateZ = -0.2435f, plateY = 0.058f, mirrorY = 0.104f, mirrorZ = 0.078f, hub = Chrome,
        },
        ["Blue_Car2"] = new CarDesign
        {
            paint = C(0x5b9bd5), hw = 0.097f, zf = 0.148f, zr = -0.150f,
            top = new[] { (0.236f, 0.040f), (0.238f, 0.062f), (0.226f, 0.080f), (0.195f, 0.088f), (0.090f, 0.097f), (-0.214f, 0.099f), (-0.232f, 0.092f), (-0.236f, 0.060f), (-0.234f, 0.040f) },
            back = -0.232f, front = 0.234f,
            cabin = new Cabin(0.096f, 0.160f, -0.222f, 0.090f, -0.212f, 0.024f, 0.093f, 0.082f), pillars = new[] { -0.030f, -0.140f }, pillar = 0.010f,
            // roof rails
            trim = (b, c) => { foreach (float s in Sides) Box(b, Black, V(s * 0.068f, 0.1625f, -0.095f), V(0.006f, 0.005f, 0.220f)); },
            seams = new[] { 0.088f, -0.030f, -0.138f }, bumperFront = 0.239f, bumperBack = -0.237f, bumperColor = C(0x2a2c30),
            grille = new[] { (DarkMetal, V(0, 0.057f, 0.2355f), V(0.080f, 0.014f, 0.006f)) },
            lampFront = 0.232f, lampRear = -0.2345f, headY = 0.070f, tailY = 0.084f, headX = 0.064f, tailX = 0.074f, plateZ = -0.2375f, plateY = 0.062f, mirrorY = 0.104f, mirrorZ = 0.082f, hub = Steel,
        },
        ["Car5_Old"] = new CarDesign
        {
            paint = C(0xc7922f), hw = 0.100f, zf = 0.165f, zr = -0.160f, chassis = 0.21f,
            top = new[] { (0.250f, 0.036f), (0.252f, 0.080f), (0.238f, 0.087f), (0.090f, 0.092f), (-0.132f, 0.093f), (-0.248f, 0.090f), (-0.252f, 0.080f), (-0.250f, 0.036f) },
            back = -0.248f, front = 0.248f,
            cabin = new Cabin(0.091f, 0.148f, -0.132f, 0.090f, -0.092f, 0.042f, 0.094f, 0.088f) { roof = C(0x4a3426) }, // vinyl roof
            pillars = new[] { -0.024f }, pillar = 0.007f,
            // chrome trim along the flanks
            trim = (b, c) => { foreach (float s in Sides) Decal(b, Chrome, V(s * c.hw, 0.072f, 0f), V(s, 0, 0), new Vector2(0.46f, 0.004f)); },
            seams = new[] { 0.088f, -0.026f }, seamLow = 0.040f, seamHigh = 0.089f,
            // big chrome bumpers, wide grille, twin round lamps each side
            bumperFront = 0.256f, bumperBack = -0.256f, bumperWiden = 0.004f, bumperColor = Chrome,
            grille = new[] { (DarkMetal, V(0, 0.066f, 0.2525f), V(0.080f, 0.020f, 0.004f)), (Chrome, V(0, 0.078f, 0.2535f), V(0.086f, 0.003f, 0.004f)) },
            roundLampsX = new[] { 0.056f, 0.080f }, roundLampY = 0.066f, roundLampZ = 0.2525f, roundLampR = 0.0085f,
            lampFront = 0.251f, lampRear = -0.251f, headY = 0.066f, tailY = 0.070f, headX = 0.068f, tailX = 0.056f,
            tailSize = V(0.060f, 0.016f, 0.004f), indicatorY = 0.046f,
            plateZ = -0.2515f, plateY = 0.054f, mirrorY = 0.102f, mirrorZ = 0.080f, mirrors = Chrome, wheelWidth = 0.025f, hub = Chrome,
        },
        ["Car5_Old2"] = new CarDesign
        {
            paint = C(0xa8402f), hw = 0.100f, zf = 0.170f, zr = -0.160f, r = 0.036f, chassis = 0.21f,
            top = new[] { (0.250f, 0.040f), (0.252f, 0.086f), (0.237f, 0.095f), (0.085f, 0.101f), (-0.024f, 0.101f), (-0.024f, 0.070f), (-0.250f, 0.070f), (-0.252f, 0.040f) },
            back = -0.250f, front = 0.248f, floorY = 0.034f,
            cabin = new Cabin(0.100f, 0.168f, -0.020f, 0.086f, -0.018f, 0.040f, 0.094f, 0.090f) { roof = PickupCream }, pillar = 0.008f,
            trim = PickupBed,
            seams = new[] { 0.082f, -0.018f }, seamLow = 0.044f, seamHigh = 0.097f, bumperFront = 0.256f, bumperBack = -0.256f, bumperY = 0.042f, bumperWiden = 0.003f, bumperColor = Chrome,
            grille = new[] { (Chrome, V(0, 0.070f, 0.2525f), V(0.110f, 0.026f, 0.004f)) },
            roundLampsX = new[] { 0.074f }, roundLampY = 0.070f, roundLampZ = 0.2525f, roundLampR = 0.011f,
            lampFront = 0.251f, lampRear = -0.2515f, headY = 0.070f, tailY = 0.088f, headX = 0.074f, tailX = 0.086f,
            tailSize = V(0.014f, 0.022f, 0.004f), indicatorY = 0.050f,
            plateZ = -0.2525f, plateY = 0.060f, mirrorY = 0.104f, mirrorZ = 0.080f, mirrors = Chrome, wheelWidth = 0.027f, hub = PickupCream,
        },
        ["Yellow_Car"] = new CarDesign
        {
            paint = C(0xf2b705), hw = 0.097f, zf = 0.148f, zr = -0.146f,
            top = new[] { (0.236f, 0.040f), (0.238f, 0.064f), (0.228f, 0.084f), (0.080f, 0.097f), (-0.116f, 0.099f), (-0.230f, 0.095f), (-0.238f, 0.066f), (-0.236f, 0.040f) },
            back = -0.234f, front = 0.234f,
            cabin = new Cabin(0.096f, 0.160f, -0.118f, 0.082f, -0.086f, 0.036f, 0.093f, 0.084f), pillars = new[] { -0.022f }, pillar = 0.009f,
            trim = TaxiMarks,
            seams = new[] { 0.082f, -0.022f, -0.118f }, bumperFront = 0.241f, bumperBack = -0.241f, bumperColor = Black,
            grille = new[] { (Black, V(0, 0.058f, 0.2375f), V(0.090f, 0.012f, 0.006f)) },
            lampFront = 0.235f, lampRear = -0.2365f, headY = 0.072f, tailY = 0.080f, headX = 0.064f, tailX = 0.066f,
            headSize = V(0.030f, 0.018f, 0.008f),
            plateZ = -0.2415f, plateY = 0.058f, mirrorY = 0.104f, mirrorZ = 0.075f, mirrors = Black, hub = Steel,
        },
        ["Yellow_Car2"] = new CarDesign
        {
            paint = C(0xffd21a), hw = 0.103f, zf = 0.150f, zr = -0.148f, r = 0.035f,
            top = new[] { (0.236f, 0.034f), (0.241f, 0.050f), (0.230f, 0.064f), (0.150f, 0.078f), (0.060f, 0.086f), (-0.150f, 0.090f), (-0.226f, 0.088f), (-0.237f, 0.068f), (-0.236f, 0.034f) },
            back = -0.234f, front = 0.234f, floorY = 0.026f,
            cabin = new Cabin(0.085f, 0.132f, -0.176f, 0.064f, -0.082f, -0.010f, 0.092f, 0.072f), pillar = 0.012f,
            trim = CoupeStripesAndWing,
            bumperFront = 0.240f, bumperBack = -0.238f, bumperY = 0.032f, bumperColor = Black,
            grille = new[] { (Black, V(0, 0.048f, 0.2405f), V(0.120f, 0.014f, 0.006f)) },
            lampFront = 0.232f, lampRear = -0.2365f, headY = 0.062f, tailY = 0.076f, headX = 0.070f, tailX = 0.070f,
            headSize = V(0.040f, 0.010f, 0.010f), tailSize = V(0.050f, 0.008f, 0.004f), indicatorY = 0.046f,
            plateZ = -0.2385f, plateY = 0.054f, mirrorY = 0.100f, mirrorZ = 0.060f, wheelWidth = 0.030f, hub = DarkMetal,
        },
    };

    /// <summary>The recipe of every three-box car: chassis, extruded body, glasshouse, its own trim, door seams,
    /// bumpers and grille, lamps, plate and mirrors, then the wheels and the collider.</summary>
    static VehicleModel Car(string name, string meshName, CarDesign c)
    {
        // This name is temporary for the mesh: Finish replaces it with the full name.
        var b = new MeshBuilder(meshName);
        Chassis(b, c.hw, -c.chassis, c.chassis);
        b.Color = c.paint;
        // The silhouette is drawn in the (z, y) plane and stretched across the car from flank to
        // flank, so the wheel arches run through the full width of the body.
        b.Extrude(SideProfile(c.back, c.front, c.floorY, c.zr, c.zf, c.r, c.top), Axis.X, -c.hw, c.hw);
        c.cabin.Build(b, c.paint, Glass, c.pillars, c.pillar);
        // Runs after the body and cabin, whose surfaces it covers. A trim may leave any colour set
        // on the builder, so the steps after it must bring their own, as they do.
        c.trim?.Invoke(b, c);
        if (c.seams != null) DoorSeams(b, c.hw, c.seams, c.seamLow, c.seamHigh);
        Bumpers(b, c.hw + c.bumperWiden, c.bumperFront, c.bumperBack, c.bumperY, c.bumperColor);
        foreach (var (color, at, size) in c.grille) Box(b, color, at, size);
        // Round lamps replace the square ones: the same null test turns off drawHeadlights in the
        // call to Lamps below. Lamps still returns the headlight points, so headX has to match the
        // round lamps. With lamps at 0.056 and 0.080 the old car uses 0.068, their middle.
        if (c.roundLampsX != null)
        {
            b.Color = HeadLamp;
            foreach (float s in Sides)
                foreach (float x in c.roundLampsX)
                    b.Cylinder(V(s * x, c.roundLampY, c.roundLampZ), Axis.Z, c.roundLampR, 0.004f, 8);
        }
        var lamps = Lamps(b, c.hw, c.lampFront, c.lampRear, c.headY, c.tailY, c.headX, c.tailX,
            drawHeadlights: c.roundLampsX == null, headSize: c.headSize, tailSize: c.tailSize, indicatorY: c.indicatorY);
        Plate(b, c.plateZ, c.plateY);
        // Measured before the mirrors go on, so they don't widen the collider. On Blue_Car the
        // bumpers reach x = 0.100 but the mirrors 0.111; taking the bounds one line later would
        // make the car 0.022 wider to hit.
        var collider = BoundsNow(b);
        Mirrors(b, c.hw, c.mirrorY, c.mirrorZ, c.mirrors ?? c.paint);
        return FinishCar(name, b, collider, c.hw, c.zf, c.zr, c.r, c.wheelWidth, c.hub, lamps);
    }

    /// <summary>The pickup's load bed: walls, tailgate, dark floor, a crate and a drum in the back.</summary>
    static void PickupBed(MeshBuilder b, CarDesign c)
    {
        // Width comes from the design, but the heights and z values fit the pickup's own top line,
        // which drops from 0.101 to 0.070 at z = -0.024. The walls stand on that 0.070 level and
        // end at 0.114, running from z = -0.250 to -0.024.
        float hw = c.hw;
        foreach (float s in Sides) Box(b, c.paint, V(s * (hw - 0.006f), 0.092f, -0.137f), V(0.012f, 0.044f, 0.226f));
        Box(b, c.paint, V(0, 0.092f, -0.245f), V(2f * hw, 0.044f, 0.012f));
        Box(b, c.paint, V(0, 0.092f, -0.029f), V(2f * hw, 0.044f, 0.010f));
        // The width is the gap between the inner faces of the side walls: 2 * 0.100 - 2 * 0.012 =
        // 0.176.
        Decal(b, C(0x3b2a22), V(0, 0.070f, -0.135f), Vector3.UnitY, new Vector2(2f * hw - 0.024f, 0.200f));
        // Cream caps resting on the walls at 0.114. They are 0.001 wider than the walls, so their
        // sides don't fall in the same plane.
        foreach (float s in Sides) Box(b, PickupCream, V(s * (hw - 0.006f), 0.1155f, -0.137f), V(0.013f, 0.003f, 0.226f));
        // The crate and the drum both have their underside at 0.070, the bed floor: 0.097 - 0.054
        // / 2 for the crate and 0.096 - 0.052 / 2 for the drum. Change a height and its centre
        // must move by half as much.
        Box(b, C(0xb88a4e), V(-0.032f, 0.097f, -0.090f), V(0.070f, 0.054f, 0.060f));
        b.Color = C(0x3d6e8f);
        b.Cylinder(V(0.045f, 0.096f, -0.180f), Axis.Y, 0.024f, 0.052f, 8);
    }

    /// <summary>The taxi's chequered band along both flanks and its roof sign.</summary>
    static void TaxiMarks(MeshBuilder b, CarDesign c)
    {
        foreach (float s in Sides)
            for (int i = 0; i < 18; i++)
            {
                // Centre of the first of two tiles laid per step. A tile is 0.010 long and a step
                // 0.020, so 18 steps cover the flank from z = -0.170 to 0.190.
                float z = -0.170f + i * 0.020f + 0.005f;
                Decal(b, (i & 1) == 0 ? Black : Color32.White, V(s * c.hw, 0.083f, z), V(s, 0, 0), new Vector2(0.010f, 0.008f));
                Decal(b, (i & 1) == 1 ? Black : Color32.White, V(s * c.hw, 0.083f, z + 0.010f), V(s, 0, 0), new Vector2(0.010f, 0.008f));
            }
        b.Color = C(0xfff3b0);
        // The sign's centre is half its height above the roof at 0.160, plus a gap of 0.0005.
        b.Wedge(V(0, 0.1685f, -0.020f), V(0.060f, 0.016f, 0.024f), new Vector2(0.054f, 0.016f));
        Decal(b, Black, V(0, 0.169f, -0.008f), Vector3.UnitZ, new Vector2(0.040f, 0.004f));
    }

    /// <summary>The coupe's twin black stripes over bonnet, roof and boot, side intakes, rear wing on two struts
    /// and twin tail pipes.</summary>
    static void CoupeStripesAndWing(MeshBuilder b, CarDesign c)
    {
        foreach (float x in new[] { -0.022f, 0.022f })
        {
            // TopStripe paints with the builder's current colour, so this must come before it. It
            // is set again for the second stripe because Decal is called in between.
            b.Color = Black;
            // The bonnet and boot stripes follow the body's top line and stop about where the
            // cabin begins, at z = 0.064 and -0.176. The roof is not part of that line, so the
            // stripe there is a flat decal at the cabin's roof height, 0.132.
            TopStripe(b, c.top, x - 0.010f, x + 0.010f, 0.060f, 0.236f);
            TopStripe(b, c.top, x - 0.010f, x + 0.010f, -0.237f, -0.176f);
            Decal(b, Black, V(x, 0.132f, -0.046f), Vector3.UnitY, new Vector2(0.020f, 0.070f));
        }
        foreach (float s in Sides) Decal(b, Black, V(s * c.hw, 0.060f, -0.090f), V(s, 0, 0), new Vector2(0.040f, 0.016f));
        Box(b, Black, V(0, 0.110f, -0.222f), V(0.190f, 0.004f, 0.030f));
        foreach (float s in Sides)
        {
            // The struts end at 0.109, inside the wing blade, which spans 0.108 to 0.112, so no
            // gap shows. The end plates on the next line likewise overlap the blade's tips at x =
            // 0.095.
            Box(b, Black, V(s * 0.070f, 0.099f, -0.220f), V(0.004f, 0.020f, 0.012f));
            Box(b, Black, V(s * 0.096f, 0.104f, -0.222f), V(0.003f, 0.016f, 0.034f));
            b.Color = Chrome;
            b.Cylinder(V(s * 0.030f, 0.036f, -0.238f), Axis.Z, 0.006f, 0.010f, 6);
        }
    }

    /// <summary>The round little compact: a lofted dome of a body with separate bulging wings, lamps on the front wings.</summary>
    static VehicleModel Beetle(string name, Color32 paint, Color32 trimPaint)
    {
        // wheelX is fixed here rather than derived from a half width, because the wheels sit under
        // wings that stand out from a narrower body.
        const float zf = 0.128f, zr = -0.132f, wheelX = 0.080f;
        var b = new MeshBuilder(name[(name.LastIndexOf('/') + 1)..]);
        Chassis(b, 0.085f, -0.17f, 0.17f);
        // body sections: z, half width, bottom, top
        var stations = new[]
        {
            (-0.196f, 0.050f, 0.034f, 0.070f), (-0.180f, 0.074f, 0.030f, 0.098f), (-0.130f, 0.084f, 0.028f, 0.132f),
            (-0.060f, 0.086f, 0.028f, 0.150f), (0.010f, 0.086f, 0.028f, 0.146f), (0.060f, 0.085f, 0.028f, 0.118f),
            (0.120f, 0.080f, 0.030f, 0.094f), (0.176f, 0.068f, 0.032f, 0.082f), (0.198f, 0.046f, 0.036f, 0.066f),
        };
        // The points of a ring must be equally many in all stations, as the loft joins point k of
        // one ring to point k of the next.
        const int n = 10; // nine points over the top, the last edge closes along the floor
        var rings = new List<Vector3[]>();
        foreach (var (z, w, lo, hi) in stations)
        {
            var ring = new Vector3[n];
            // The arc runs from 12 degrees below the horizontal on the right, over the top, to 12
            // degrees below it on the left. Both ends have the same sine, so they lie at the same
            // height and the closing edge is level.
            float start = -12f * Mathx.Deg2Rad, end = 192f * Mathx.Deg2Rad;
            float s0 = MathF.Sin(start);
            // Solves mid + (hi - mid) * s0 = lo. For the station at z = -0.060, with lo 0.028 and
            // hi 0.150, s0 is -0.208 and mid comes to 0.049; the first point is then 0.049 - 0.101
            // * 0.208 = 0.028, the floor.
            float mid = (lo - s0 * hi) / (1f - s0); // so that the first and last points sit on the floor line
            for (int k = 0; k < n; k++)
            {
                // Nine steps of about 22.7 degrees. No point falls on 90 degrees, so the roof is a
                // flat facet between points 4 and 5, slightly below hi.
                float t = start + (end - start) * k / (n - 1);
                ring[k] = V(w * MathF.Cos(t), mid + (hi - mid) * MathF.Sin(t), z);
            }
            rings.Add(ring);
        }
        // glass: side windows over the cabin sections, windscreen and rear window across the top
        b.Color = paint;
        // The callback colours one facet at a time: seg counts the gaps between stations from the
        // rear, side counts the ring's edges from the right flank over the top to the left.
        b.Loft(rings, true, true, true, (seg, side) =>
        {
            // Segments 2 to 4 lie between the stations at z = -0.130 and 0.060. Sides 1 and 7
            // mirror each other about the top facet, side 4. Adding or removing a station or a
            // ring point shifts these numbers, and the glass would land on the wrong facets.
            bool cabin = seg >= 2 && seg <= 4;
            if (cabin && (side == 1 || side == 7)) return Glass;
            if (seg == 4 && side >= 3 && side <= 5) return Glass; // windscreen
            if (seg == 1 && side >= 3 && side <= 5) return Glass; // rear window
            return paint;
        });
        // wings: shells arched over each wheel, standing out from the body
        var wing = new[] { new Vector2(0.040f, -0.022f), new Vector2(0.050f, -0.010f), new Vector2(0.050f, 0.010f), new Vector2(0.040f, 0.022f) };
        foreach (float s in Sides)
            foreach (float z in new[] { zf, zr })
            {
                b.Color = paint;
                // Centred on the axle height so the shell follows the tyre. Its smallest radius,
                // 0.040, leaves 0.006 round a tyre of 0.034, and it reaches past the tyre's width
                // on both sides.
                b.Revolve(V(s * (wheelX + 0.004f), CarWheelR, z), Vector3.UnitX, wing, 5, false, -100f, 200f);
            }
        // running boards between the wings
        foreach (float s in Sides) Box(b, C(0x2a2b2e), V(s * 0.086f, 0.030f, -0.002f), V(0.022f, 0.006f, 0.170f));
        // round lamps set in the front wings
        foreach (float s in Sides)
        {
            b.Color = Chrome;
            // An open chrome ring. The lamp disc that follows is a little narrower and its face
            // ends 0.0005 further forward, so the chrome shows as a rim and doesn't hide the lamp.
            b.Cylinder(V(s * (wheelX + 0.006f), 0.078f, zf + 0.040f), Axis.Z, 0.0125f, 0.010f, 7, false);
            b.Color = HeadLamp;
            b.Cylinder(V(s * (wheelX + 0.006f), 0.078f, zf + 0.0445f), Axis.Z, 0.0122f, 0.002f, 7);
        }
        // thin chrome bumpers, engine lid louvres, small tail lamps on the rear wings
        Bumpers(b, 0.078f, 0.203f, -0.201f, 0.038f, Chrome, 0.008f);
        // The normal leans slightly upwards to lie along the sloping tail rather than upright.
        for (int i = 0; i < 4; i++) Decal(b, DarkMetal, V(0, 0.086f - i * 0.005f, -0.188f), V(0, 0.2f, -1f), new Vector2(0.040f, 0.0015f));
        foreach (float s in Sides) DoorSeams(b, 0.0862f, new[] { 0.048f, -0.060f }, 0.044f, 0.098f, onlySide: s);
        var headlights = new[] { V(-(wheelX + 0.006f), 0.078f, zf + 0.047f), V(wheelX + 0.006f, 0.078f, zf + 0.047f) };
        var brake = new[] { V(-(wheelX + 0.004f), 0.074f, zr - 0.050f), V(wheelX + 0.004f, 0.074f, zr - 0.050f) };
        foreach (var p in brake) Lamp(b, p, V(0.012f, 0.016f, 0.006f), BrakeLamp);
        // Front lamp first, then rear, as VehicleModel promises. MirrorX keeps that order for the
        // right side.
        var indL = new[] { V(-0.060f, 0.058f, 0.196f), V(-(wheelX + 0.004f), 0.060f, zr - 0.050f) };
        var indR = indL.Select(MirrorX).ToArray();
        foreach (var p in indL.Concat(indR)) Lamp(b, p, V(0.010f, 0.007f, 0.006f), Indicator);
        Plate(b, -0.2005f, 0.060f);
        // As in Car, taken before the mirrors so they stay out of the collider.
        var collider = BoundsNow(b);
        Mirrors(b, 0.086f, 0.092f, 0.072f, Chrome);
        var lamps = new LampSet(indL, indR, brake, headlights);
        // Passing wheelX makes FinishCar use it as the wheels' distance from the centre line; the
        // half width given before it then plays no part.
        return FinishCar(name, b, collider, wheelX + 0.012f, zf, zr, CarWheelR, 0.024f, trimPaint, lamps, wheelX);
    }

    // ================================================================== trucks

    const float TruckWheelR = 0.052f, TruckWheelW = 0.042f, TruckHalfW = 0.14f, TruckWheelX = 0.112f;

    static VehicleModel BoxLorry(string name)
    {
        var paint = C(0x2a62c4);
        var b = new MeshBuilder("Blue_Truck");
        // The result holds the front lamps alone until TruckRear fills in the rest, further down.
        // The cab's back at 0.300 leaves a gap of 0.015 to the box, whose front is at 0.285.
        var lamps = TruckCab(b, paint, 0.300f);
        // box body with a white band and rear doors
        Box(b, paint, V(0, 0.235f, -0.095f), V(2f * TruckHalfW, 0.300f, 0.760f));
        foreach (float s in Sides)
        {
            Decal(b, Color32.White, V(s * TruckHalfW, 0.310f, -0.095f), V(s, 0, 0), new Vector2(0.740f, 0.040f));
            Decal(b, C(0x1b3f80), V(s * TruckHalfW, 0.100f, -0.095f), V(s, 0, 0), new Vector2(0.760f, 0.012f));
        }
        // Lies 0.0005 above the box's top at 0.385, so the two surfaces don't flicker through one
        // another.
        Decal(b, Color32.White, V(0, 0.3855f, -0.095f), Vector3.UnitY, new Vector2(2f * TruckHalfW - 0.01f, 0.740f));
        RearDoors(b, -0.475f, 0.240f, 0.270f, C(0x1b3f80));
        // wind deflector from the cab roof up to the box
        b.Color = paint;
        // Corners go bottom four, then top four, each round from rear left over rear right and
        // front right to front left. The top edge ends at 0.384, just under the box's roof, and
        // its rear edge meets the box front within 0.005.
        b.Hexahedron(stackalloc[]
        {
            V(-0.128f, 0.340f, 0.300f), V(0.128f, 0.340f, 0.300f), V(0.128f, 0.340f, 0.430f), V(-0.128f, 0.340f, 0.430f),
            V(-0.128f, 0.384f, 0.290f), V(0.128f, 0.384f, 0.290f), V(0.128f, 0.384f, 0.330f), V(-0.128f, 0.384f, 0.330f),
        });
        lamps = TruckRear(b, -0.478f, 0.075f, lamps);
        // Front axle first. The slice on the next line relies on this order to leave the steered
        // axle out, as TruckCab has drawn its mudguards.
        var axles = new[] { 0.360f, -0.260f, -0.370f };
        RearGuards(b, axles[1..]);
        // The bounds are taken with the mirrors on; FinishTruck trims the width afterwards. This
        // differs from the cars, which measure before adding them.
        return FinishTruck(name, b, BoundsNow(b), axles, lamps, C(0xc9ced6));
    }

    static VehicleModel Tanker(string name)
    {
        var paint = C(0x2e9440);
        var b = new MeshBuilder("Green_Truck");
        var lamps = TruckCab(b, paint, 0.300f);
        // tank on saddles, silver bands, domed ends
        const float tr = 0.128f, ty = 0.240f, z0 = -0.450f, z1 = 0.262f;
        b.Color = paint;
        // An open tube with 12 sides, the same number as the points of TankRing, whose lofts close
        // the two ends below.
        b.Cylinder(V(0, ty, (z0 + z1) * 0.5f), Axis.Z, tr, z1 - z0, 12, false);
        // Goes once for the front end and once for the rear. The outer ring is 0.020 further out
        // and 20 percent smaller, which bevels the edge; its cap closes the tank.
        foreach (var (zEdge, zEnd) in new[] { (z1, z1 + 0.020f), (z0, z0 - 0.020f) })
            b.Loft(new[] { TankRing(ty, tr, zEdge), TankRing(ty, tr * 0.80f, zEnd) }, capStart: false, capEnd: true);
        b.Color = C(0xc5cad1);
        // Wider than the tank by 0.003 so the bands stand out from its skin.
        foreach (float z in new[] { -0.230f, 0.042f })
            b.Cylinder(V(0, ty, z), Axis.Z, tr + 0.003f, 0.014f, 12, false);
        // The saddles are centred on the tank's lowest line, 0.240 - 0.128 = 0.112, so the tank
        // sinks into them and doesn't float.
        foreach (float z in new[] { -0.380f, 0.180f }) Box(b, DarkMetal, V(0, 0.112f, z), V(0.200f, 0.030f, 0.050f));
        // walkway and hatches on top
        Box(b, C(0x9aa1aa), V(0, ty + tr + 0.002f, -0.094f), V(0.060f, 0.006f, 0.640f));
        b.Color = C(0xc5cad1);
        foreach (float z in new[] { -0.250f, 0.060f }) b.Cylinder(V(0, ty + tr + 0.008f, z), Axis.Y, 0.018f, 0.010f, 6);
        // ladder up the back
        foreach (float s in Sides) Decal(b, C(0x9aa1aa), V(s * 0.022f, 0.235f, z0 - 0.020f), -Vector3.UnitZ, new Vector2(0.004f, 0.200f));
        // Rungs lie 0.0005 behind the rails, in front of them for a viewer at the rear. They are
        // 0.050 apart, from y = 0.160 to 0.310.
        for (int i = 0; i < 4; i++) Decal(b, C(0x9aa1aa), V(0, 0.160f + i * 0.050f, z0 - 0.0205f), -Vector3.UnitZ, new Vector2(0.044f, 0.004f));
        // side skirts with a stripe
        foreach (float s in Sides)
        {
            Box(b, C(0x3a3d42), V(s * 0.128f, 0.098f, -0.090f), V(0.012f, 0.030f, 0.400f));
            Decal(b, Color32.White, V(s * 0.134f, 0.098f, -0.090f), V(s, 0, 0), new Vector2(0.400f, 0.008f));
        }
        // Sits 0.006 further forward than on the other trucks, because the tank ends at z = -0.470
        // rather than -0.475.
        lamps = TruckRear(b, -0.472f, 0.075f, lamps);
        var axles = new[] { 0.360f, -0.270f, -0.380f };
        RearGuards(b, axles[1..]);
        return FinishTruck(name, b, BoundsNow(b), axles, lamps, C(0xc9ced6));
    }

    static VehicleModel Flatbed(string name)
    {
        var paint = C(0xf07a1a);
        var wood = C(0x8a5a2e);
        var crate = C(0xc99a55);
        var slat = C(0x7d5630);
        var b = new MeshBuilder("Orange_Truck");
        var lamps = TruckCab(b, paint, 0.300f);
        // deck with orange rails and a head board rack behind the cab
        Box(b, wood, V(0, 0.102f, -0.092f), V(2f * TruckHalfW, 0.020f, 0.766f));
        foreach (float s in Sides) Box(b, paint, V(s * (TruckHalfW - 0.004f), 0.108f, -0.092f), V(0.010f, 0.024f, 0.768f));
        Box(b, paint, V(0, 0.108f, -0.474f), V(2f * TruckHalfW, 0.024f, 0.010f));
        Box(b, DarkMetal, V(0, 0.220f, 0.283f), V(2f * TruckHalfW - 0.010f, 0.210f, 0.010f));
        for (int i = 0; i < 4; i++) Decal(b, C(0x9aa1aa), V(0, 0.140f + i * 0.050f, 0.278f), -Vector3.UnitZ, new Vector2(2f * TruckHalfW - 0.020f, 0.010f));
        // crates, stacked two high at the front, with slats and straps
        var crates = new[]
        {
            (V(-0.060f, 0.172f, 0.190f), V(0.130f, 0.120f, 0.150f)), (V(0.066f, 0.172f, 0.190f), V(0.120f, 0.120f, 0.150f)),
            (V(0f, 0.286f, 0.190f), V(0.200f, 0.108f, 0.140f)),
            (V(-0.058f, 0.162f, -0.020f), V(0.130f, 0.100f, 0.180f)), (V(0.060f, 0.182f, -0.040f), V(0.126f, 0.140f, 0.150f)),
            (V(0f, 0.167f, -0.300f), V(0.250f, 0.110f, 0.240f)),
        };
        // The crate heights are chosen so that the undersides meet the deck's top at 0.112: the
        // first is 0.172 - 0.060. The upper one starts at 0.286 - 0.054 = 0.232, exactly the top
        // of the two beneath it.
        foreach (var (c, size) in crates)
        {
            Box(b, crate, c, size);
            var h = size * 0.5f;
            foreach (float s in Sides)
            {
                // Slats at the middle, top and bottom of the left and right faces, then one on the
                // front or rear face: s = -1 does the left and rear, s = 1 the right and front.
                Decal(b, slat, c + V(s * h.X, 0, 0), V(s, 0, 0), new Vector2(size.Z, 0.010f));
                Decal(b, slat, c + V(s * h.X, h.Y - 0.006f, 0), V(s, 0, 0), new Vector2(size.Z, 0.008f));
                Decal(b, slat, c + V(s * h.X, -h.Y + 0.006f, 0), V(s, 0, 0), new Vector2(size.Z, 0.008f));
                Decal(b, slat, c + V(0, 0, s * h.Z), V(0, 0, s), new Vector2(size.X, 0.010f));
            }
        }
        foreach (float z in new[] { 0.190f, -0.030f, -0.300f })
        {
            // Strap height by z, each 0.002 over the tallest crate there: 0.340 at the front,
            // 0.252 in the middle, 0.222 at the back. When a crate changes height, this line has
            // to follow.
            float topY = z > 0.1f ? 0.342f : z > -0.2f ? 0.254f : 0.224f;
            Box(b, C(0xffc21a), V(0, topY, z), V(2f * TruckHalfW + 0.002f, 0.003f, 0.014f));
            // The side strap runs from 0.11, about deck level, up to topY, so its centre is their
            // mean and its length their difference: 0.226 and 0.232 for the front strap.
            foreach (float s in Sides) Decal(b, C(0xffc21a), V(s * (TruckHalfW - 0.004f), (topY + 0.11f) * 0.5f, z), V(s, 0, 0), new Vector2(0.014f, topY - 0.11f));
        }
        lamps = TruckRear(b, -0.478f, 0.075f, lamps);
        var axles = new[] { 0.360f, -0.260f, -0.370f };
        RearGuards(b, axles[1..]);
        return FinishTruck(name, b, BoundsNow(b), axles, lamps, C(0xc9ced6));
    }

    static VehicleModel ContainerSemi(string name)
    {
        var paint = C(0xd42a2a);
        var boxPaint = C(0xa61f24);
        var rib = C(0x7e171b);
        var b = new MeshBuilder("Red_Truck");
        // The cab is shorter than on the other trucks, 0.320 instead of 0.300 at its back. With
        // the container starting at z = 0.255, that leaves an open gap of 0.065 between them.
        var lamps = TruckCab(b, paint, 0.320f);
        // container on a trailer, ribbed sides, locking bars on the doors
        const float cz = -0.110f, cl = 0.730f, cy = 0.240f, ch = 0.290f;
        Box(b, boxPaint, V(0, cy, cz), V(2f * TruckHalfW, ch, cl));
        // Thirteen ribs with twelve gaps between them: the first and last sit 0.030 in from the
        // container's ends, at z = -0.445 and 0.225, which is why the length is cut by 0.06 and
        // divided by 12.
        foreach (float s in Sides)
            for (int i = 0; i < 13; i++)
                Decal(b, rib, V(s * TruckHalfW, cy, cz - cl * 0.5f + 0.030f + i * (cl - 0.06f) / 12f), V(s, 0, 0), new Vector2(0.012f, ch - 0.020f));
        foreach (float s in Sides)
            Decal(b, C(0x5a1013), V(s * TruckHalfW, cy - ch * 0.5f + 0.010f, cz), V(s, 0, 0), new Vector2(cl, 0.014f));
        for (int i = 0; i < 4; i++)
            Box(b, C(0xb8bec6), V(-0.090f + i * 0.060f, cy, cz - cl * 0.5f - 0.003f), V(0.005f, ch - 0.030f, 0.005f));
        Decal(b, rib, V(0, cy, cz - cl * 0.5f), -Vector3.UnitZ, new Vector2(0.004f, ch));
        // trailer frame and landing legs, fifth wheel behind the cab
        Box(b, DarkMetal, V(0, 0.082f, cz), V(0.220f, 0.024f, cl));
        foreach (float s in Sides) Box(b, C(0x9aa1aa), V(s * 0.090f, 0.050f, 0.140f), V(0.010f, 0.060f, 0.010f));
        Box(b, DarkMetal, V(0, 0.080f, 0.290f), V(0.120f, 0.016f, 0.060f));
        // air deflector on the cab roof
        b.Color = paint;
        b.Hexahedron(stackalloc[]
        {
            V(-0.128f, 0.340f, 0.320f), V(0.128f, 0.340f, 0.320f), V(0.128f, 0.340f, 0.440f), V(-0.128f, 0.340f, 0.440f),
            V(-0.124f, 0.380f, 0.322f), V(0.124f, 0.380f, 0.322f), V(0.124f, 0.380f, 0.352f), V(-0.124f, 0.380f, 0.352f),
        });
        lamps = TruckRear(b, -0.478f, 0.075f, lamps);
        // Front axle, drive axle, then the trailer's pair.
        var axles = new[] { 0.370f, 0.190f, -0.300f, -0.400f };
        // Starts at index 2, not 1 as on the other trucks. RearGuards lays one board from the
        // smallest to the largest z it is given, so including the drive axle at 0.190 would
        // stretch a single guard along the whole trailer.
        RearGuards(b, axles[2..]);
        return FinishTruck(name, b, BoundsNow(b), axles, lamps, C(0xc9ced6));
    }

    // ================================================================== shared parts

    static Vector3[] TankRing(float y, float r, float z)
    {
        var ring = new Vector3[12];
        for (int i = 0; i < ring.Length; i++)
        {
            // Steps of 30 degrees starting at the top: point 0 is straight above the centre and
            // point 3 out at +x.
            float t = MathF.Tau * i / ring.Length;
            ring[i] = V(r * MathF.Sin(t), y + r * MathF.Cos(t), z);
        }
        return ring;
    }

    /// <summary>
    /// Multiplying an x by these draws the left part, then the right. They also serve as the x of
    /// an outward normal, so they must stay at exactly -1 and 1.
    /// </summary>
    static readonly float[] Sides = { -1f, 1f };

    /// <summary>
    /// Lamp points gathered while the body is drawn. left and right hold front, then rear; brake
    /// and head hold left, then right. A set fresh from TruckCab has no rear points yet.
    /// </summary>
    sealed record LampSet(Vector3[] left, Vector3[] right, Vector3[] brake, Vector3[] head);

    /// <summary>Side silhouette (z, y) of a car body: along the floor from the back, up over both wheel arches, then
    /// the top line from the front back again.</summary>
    static List<Vector2> SideProfile(float zBack, float zFront, float floorY, float zRearWheel, float zFrontWheel, float wheelR,
        (float z, float y)[] topFrontToBack)
    {
        // The points go round the outline once without crossing: rear floor, rear arch, front
        // arch, front floor, then the top line backwards. The last top point joins up with this
        // first one.
        var p = new List<Vector2> { new(zBack, floorY) };
        // Leaves a gap of 0.007 between tyre and arch.
        float archR = wheelR + 0.007f;
        // Rear wheel first, because the floor is walked from back to front; the other order would
        // make the outline cross itself.
        foreach (float zc in new[] { zRearWheel, zFrontWheel })
        {
            // Angle at which the arch circle meets the floor. With radius 0.034 and floor 0.030 it
            // is asin(-0.004 / 0.041), about -5.6 degrees. The clamp keeps Asin from returning NaN
            // when the floor lies out of the circle's reach.
            float a = MathF.Asin(Math.Clamp((floorY - wheelR) / archR, -1f, 1f));
            const int steps = 7;
            for (int i = 0; i <= steps; i++)
            {
                // Runs from 185.6 degrees down to -5.6 for that example: eight points, starting
                // and ending at floor height, with the highest part of the arch in the middle.
                float t = (MathF.PI - a) + (2f * a - MathF.PI) * i / steps; // from the back of the arch over to its front
                p.Add(new Vector2(zc + archR * MathF.Cos(t), wheelR + archR * MathF.Sin(t)));
            }
        }
        p.Add(new Vector2(zFront, floorY));
        foreach (var (z, y) in topFrontToBack) p.Add(new Vector2(z, y));
        return p;
    }

    /// <summary>The glasshouse: a block whose sides, windscreen and rear window are glass under a painted roof, with
    /// painted pillars laid over the side glass.</summary>
    sealed class Cabin
    {
        /// <summary>
        /// Height and z of the cabin's lower and upper edges. wBase and wRoof are half widths, and
        /// a roof smaller than the base gives the windows their slant.
        /// </summary>
        public float yBase, yRoof, zBaseRear, zBaseFront, zRoofRear, zRoofFront, wBase, wRoof;
        /// <summary>
        /// Null means the roof takes the body's paint.
        /// </summary>
        public Color32? roof;

        public Cabin(float yBase, float yRoof, float zBaseRear, float zBaseFront, float zRoofRear, float zRoofFront, float wBase, float wRoof)
        {
            this.yBase = yBase; this.yRoof = yRoof; this.zBaseRear = zBaseRear; this.zBaseFront = zBaseFront;
            this.zRoofRear = zRoofRear; this.zRoofFront = zRoofFront; this.wBase = wBase; this.wRoof = wRoof;
        }

        /// <summary>
        /// Starts from a block that is glass on its four upright faces, then covers parts of the
        /// sides with painted strips; what stays bare is the side window. Leaves the builder's
        /// colour set to the paint.
        /// </summary>
        public void Build(MeshBuilder b, Color32 paint, Color32 glass, float[] pillarsZ, float pillar)
        {
            b.Hexahedron(stackalloc[]
            {
                V(-wBase, yBase, zBaseRear), V(wBase, yBase, zBaseRear), V(wBase, yBase, zBaseFront), V(-wBase, yBase, zBaseFront),
                V(-wRoof, yRoof, zRoofRear), V(wRoof, yRoof, zRoofRear), V(wRoof, yRoof, zRoofFront), V(-wRoof, yRoof, zRoofFront),
            }, new BoxColors(glass) { top = roof ?? paint, bottom = paint });
            // Strips are pushed out this far from the glass, so paint and glass don't share a
            // plane and flicker.
            const float lift = 0.0007f;
            foreach (float s in Sides)
            {
                // Takes a half width and mirrors it by s, so one set of corners serves both sides.
                // The differing corner order is settled by the outward normal handed to
                // FaceToward.
                Vector3 P(float w, float y, float z) => V(s * (w + lift), y, z);
                b.Color = paint;
                // front and rear pillars follow the slanted edges
                b.FaceToward(stackalloc[] { P(wBase, yBase, zBaseFront), P(wBase, yBase, zBaseFront - pillar * 1.2f), P(wRoof, yRoof, zRoofFront - pillar), P(wRoof, yRoof, zRoofFront) }, V(s, 0, 0), paint);
                // The rear pillar is broader than the front one: a pillar of 0.010 gives 0.016 at
                // the base and 0.014 at the roof here, against 0.012 and 0.010 in front.
                b.FaceToward(stackalloc[] { P(wBase, yBase, zBaseRear), P(wBase, yBase, zBaseRear + pillar * 1.6f), P(wRoof, yRoof, zRoofRear + pillar * 1.4f), P(wRoof, yRoof, zRoofRear) }, V(s, 0, 0), paint);
                // a painted sill under the glass and a rain rail over it
                float yl = yBase + (yRoof - yBase) * 0.10f, wl = wBase + (wRoof - wBase) * 0.10f;
                // Height, half width and z all move the same tenth of the way from base to roof,
                // so the sill stays on the slanted side. For a cabin from 0.096 to 0.158 the sill
                // ends at 0.1022. The rail does the same from the roof down, with 8 percent.
                float zlf = zBaseFront + (zRoofFront - zBaseFront) * 0.10f, zlr = zBaseRear + (zRoofRear - zBaseRear) * 0.10f;
                b.FaceToward(stackalloc[] { P(wBase, yBase, zBaseRear), P(wBase, yBase, zBaseFront), P(wl, yl, zlf), P(wl, yl, zlr) }, V(s, 0, 0), paint);
                float yu = yRoof - (yRoof - yBase) * 0.08f, wu = wRoof + (wBase - wRoof) * 0.08f;
                float zuf = zRoofFront + (zBaseFront - zRoofFront) * 0.08f, zur = zRoofRear + (zBaseRear - zRoofRear) * 0.08f;
                b.FaceToward(stackalloc[] { P(wu, yu, zur), P(wu, yu, zuf), P(wRoof, yRoof, zRoofFront), P(wRoof, yRoof, zRoofRear) }, V(s, 0, 0), paint);
                // Middle pillars keep the same z at base and roof, unlike the slanted end ones, so
                // their z should lie within both the base and the roof.
                foreach (float z in pillarsZ)
                    b.FaceToward(stackalloc[] { P(wBase, yBase, z - pillar * 0.5f), P(wBase, yBase, z + pillar * 0.5f), P(wRoof, yRoof, z + pillar * 0.5f), P(wRoof, yRoof, z - pillar * 0.5f) }, V(s, 0, 0), paint);
            }
        }
    }

    /// <summary>A stripe laid over the top line of an extruded body between two z values.</summary>
    static void TopStripe(MeshBuilder b, (float z, float y)[] top, float x0, float x1, float zFrom, float zTo)
    {
        // Takes the top line piece by piece, so the stripe bends where the body does. A line of
        // fewer than two points draws nothing.
        for (int i = 0; i + 1 < top.Length; i++)
        {
            var (za, ya) = top[i];
            var (zb, yb) = top[i + 1];
            // Clips the piece to the wanted range. The top line runs from front to back, so za is
            // mostly the larger; Min and Max put the ends in order.
            float lo = MathF.Max(MathF.Min(za, zb), zFrom), hi = MathF.Min(MathF.Max(za, zb), zTo);
            // Drops pieces outside the range, where hi falls below lo. It also drops vertical
            // steps, where za equals zb, and so guards the division in Y.
            if (hi - lo < 1e-4f) continue;
            // Height on the piece at z, lifted by 0.0007 over the paint. On the coupe's nose, from
            // (0.241, 0.050) to (0.230, 0.064), z = 0.236 gives 0.0564 + 0.0007.
            float Y(float z) => ya + (yb - ya) * (z - za) / (zb - za) + 0.0007f;
            b.FaceToward(stackalloc[] { V(x0, Y(lo), lo), V(x1, Y(lo), lo), V(x1, Y(hi), hi), V(x0, Y(hi), hi) }, Vector3.UnitY, b.Color);
        }
    }

    /// <summary>
    /// The block is 0.015 narrower than the body on each side, which keeps it behind the flanks; it
    /// fills the view under the floor and through the arches.
    /// </summary>
    static void Chassis(MeshBuilder b, float hw, float z0, float z1) =>
        Box(b, C(0x1e1f22), V(0, 0.040f, (z0 + z1) * 0.5f), V(2f * hw - 0.030f, 0.036f, z1 - z0));

    /// <summary>
    /// onlySide 0 draws both flanks, -1 or 1 just the one. The exact comparison works because the
    /// values come straight from Sides.
    /// </summary>
    static void DoorSeams(MeshBuilder b, float hw, float[] zs, float y0, float y1, float onlySide = 0f)
    {
        foreach (float s in Sides)
        {
            if (onlySide != 0f && s != onlySide) continue;
            foreach (float z in zs) Decal(b, C(0x1c1d20), V(s * hw, (y0 + y1) * 0.5f, z), V(s, 0, 0), new Vector2(0.0016f, y1 - y0));
        }
    }

    static void Bumpers(MeshBuilder b, float hw, float zFront, float zBack, float y, Color32 color, float depth = 0.012f)
    {
        // Reaches 0.002 past hw on each side, so the bumper's ends don't share a plane with the
        // flanks. The rear bumper sits 0.004 higher than the front one.
        Box(b, color, V(0, y, zFront), V(2f * hw + 0.004f, 0.016f, depth));
        Box(b, color, V(0, y + 0.004f, zBack), V(2f * hw + 0.004f, 0.016f, depth));
    }

    static void Plate(MeshBuilder b, float z, float y) => Box(b, C(0xf2efe2), V(0, y, z), V(0.046f, 0.012f, 0.002f));

    /// <summary>
    /// Draws the lamps and returns their centres. The positions come back even when drawHeadlights
    /// is false.
    /// </summary>
    static LampSet Lamps(MeshBuilder b, float hw, float front, float rear, float headY, float tailY, float headX, float tailX,
        bool drawHeadlights = true, Vector3? headSize = null, Vector3? tailSize = null, float indicatorY = -1f)
    {
        var hs = headSize ?? V(0.034f, 0.014f, 0.008f);
        var ts = tailSize ?? V(0.034f, 0.012f, 0.008f);
        var head = new[] { V(-headX, headY, front + 0.002f), V(headX, headY, front + 0.002f) };
        var brake = new[] { V(-tailX, tailY, rear - 0.002f), V(tailX, tailY, rear - 0.002f) };
        if (drawHeadlights) foreach (var p in head) Lamp(b, p, hs, HeadLamp);
        foreach (var p in brake) Lamp(b, p, ts, BrakeLamp);
        float ix = hw - 0.009f;
        // Without a height of its own the front indicator goes 0.006 below the headlamp and the
        // rear one level with the tail lamp: 0.064 and 0.078 on Blue_Car. A given height is used
        // in front and raised by 0.004 behind, so 0.046 gives 0.050.
        float fy = indicatorY > 0 ? indicatorY : headY - 0.006f;
        float ry = indicatorY > 0 ? indicatorY + 0.004f : tailY;
        var left = new[] { V(-ix, fy, front + 0.001f), V(-ix, ry, rear - 0.001f) };
        var right = left.Select(MirrorX).ToArray();
        foreach (var p in left.Concat(right)) Lamp(b, p, V(0.012f, 0.008f, 0.008f), Indicator);
        return new LampSet(left, right, brake, head);
    }

    static void Mirrors(MeshBuilder b, float hw, float y, float z, Color32 color)
    {
        foreach (float s in Sides)
        {
            // The housing starts 0.001 outside the flank; the black stalk on the next line spans
            // that gap.
            Box(b, color, V(s * (hw + 0.007f), y, z), V(0.012f, 0.011f, 0.007f));
            Box(b, Black, V(s * (hw + 0.002f), y - 0.003f, z), V(0.004f, 0.004f, 0.004f));
        }
    }

    /// <summary>
    /// Builds a mesh just to measure what has been added so far. The cars go on adding shapes to
    /// the same builder afterwards and build it again for the final body.
    /// </summary>
    static (Vector3 min, Vector3 max) BoundsNow(MeshBuilder b) => b.Build().Bounds();

    static Mesh CarWheel(string name, float r, float width, Color32 hub)
    {
        var b = new MeshBuilder(name + ".wheel") { Color = Tyre };
        b.Tyre(Vector3.Zero, Axis.X, r, width, r * 0.62f, 10);
        b.Color = hub;
        // Slightly wider than the hole of the tyre, 0.63 against 0.62 of the radius, so no ring of
        // daylight shows between them.
        b.Cylinder(Vector3.Zero, Axis.X, r * 0.63f, width * 0.84f, 8);
        // dark centre with a bar across it, so the spin reads
        b.Color = C(0x2a2b2e);
        // Wider along the axle than the hub, 0.92 against 0.84, so it stands out on both faces
        // while staying inside the tyre's width.
        b.Box(Vector3.Zero, V(width * 0.92f, r * 0.56f, r * 0.12f));
        return b.Build();
    }

    static VehicleModel FinishCar(string name, MeshBuilder b, (Vector3 min, Vector3 max) bodyBounds, float hw, float zf, float zr,
        float r, float width, Color32 hub, LampSet lamps, float wheelX = -1f)
    {
        // Puts the tyre's outer face 0.001 beyond the flank: on Blue_Car 0.098 - 0.013 + 0.001 =
        // 0.086 for the centre and 0.099 for the face. A positive wheelX overrides this.
        float x = wheelX > 0 ? wheelX : hw - width * 0.5f + 0.001f;
        var wheels = new[] { V(-x, r, zf), V(x, r, zf), V(-x, r, zr), V(x, r, zr) };
        // This last Build includes the mirrors, while bodyBounds was measured without them.
        return Finish(name, b.Build(), CarWheel(name, r, width, hub), wheels, r, bodyBounds, lamps, false);
    }

    /// <summary>
    /// Shared ending of cars and trucks. It grows the given bounds to take in the wheels and stores
    /// the arrays as they are.
    /// </summary>
    static VehicleModel Finish(string name, Mesh body, Mesh wheel, Vector3[] wheels, float r, (Vector3 min, Vector3 max) bodyBounds,
        LampSet lamps, bool truck)
    {
        body.name = name;
        var (wmn, wmx) = wheel.Bounds();
        var mn = bodyBounds.min;
        var mx = bodyBounds.max;
        // The wheel mesh is centred on its axle, so adding the axle position to its bounds gives
        // the wheel's box in vehicle space.
        foreach (var w in wheels) { mn = Vector3.Min(mn, w + wmn); mx = Vector3.Max(mx, w + wmx); }
        // The box reaches down to the ground whatever the lowest vertex is, as the tyres have ten
        // sides and need not touch it exactly.
        mn.Y = 0f;
        return new VehicleModel
        {
            name = name,
            body = body,
            wheel = wheel,
            wheels = wheels,
            wheelRadius = r,
            colliderCenter = (mn + mx) * 0.5f,
            colliderSize = mx - mn,
            indicatorsLeft = lamps.left,
            indicatorsRight = lamps.right,
            brakeLights = lamps.brake,
            headlights = lamps.head,
            isTruck = truck,
        };
    }

    // ------------------------------------------------------------------ truck parts

    /// <summary>A cab-over cab at the front: windscreen, side windows, grille, bumper, lamps, visor, mirrors and steps.
    /// Returns the lamp layout (rear lamps are filled in by <see cref="TruckRear"/>).</summary>
    static LampSet TruckCab(MeshBuilder b, Color32 paint, float zBack)
    {
        // The cab is 0.005 narrower per side than the load behind it. zFront is the face at its
        // foot; it leans back by 0.016 at the roof.
        const float zFront = 0.475f, y0 = 0.070f, y1 = 0.340f, hw = TruckHalfW - 0.005f;
        Box(b, C(0x1e1f22), V(0, 0.070f, -0.010f), V(0.180f, 0.040f, 0.900f)); // chassis rails
        b.Color = paint;
        b.Hexahedron(stackalloc[]
        {
            V(-hw, y0, zBack), V(hw, y0, zBack), V(hw, y0, zFront), V(-hw, y0, zFront),
            V(-hw + 0.006f, y1, zBack), V(hw - 0.006f, y1, zBack), V(hw - 0.006f, y1, zFront - 0.016f), V(-hw + 0.006f, y1, zFront - 0.016f),
        });
        // windscreen on the slightly raked face, side windows
        var faceN = Vector3.Normalize(V(0, 0.016f, y1 - y0));
        // Finds the face's z at the window's height: 0.475 - 0.016 * 0.192 / 0.270 = 0.4636. The
        // normal above follows the same slope, so the glass lies flat on the face.
        Decal(b, Glass, V(0, 0.262f, zFront - 0.016f * (0.262f - y0) / (y1 - y0)), faceN, new Vector2(2f * hw - 0.030f, 0.100f));
        foreach (float s in Sides)
        {
            Decal(b, Glass, V(s * hw, 0.268f, zFront - 0.055f), V(s, 0, 0), new Vector2(0.070f, 0.086f));
            Decal(b, C(0x1c1d20), V(s * hw, 0.190f, zFront - 0.095f), V(s, 0, 0), new Vector2(0.002f, 0.220f));
        }
        // grille with bars, bumper, lamps
        Decal(b, C(0x26282c), V(0, 0.150f, zFront), Vector3.UnitZ, new Vector2(0.180f, 0.080f));
        for (int i = 0; i < 4; i++) Decal(b, C(0x5b6068), V(0, 0.122f + i * 0.019f, zFront + 0.0006f), Vector3.UnitZ, new Vector2(0.170f, 0.004f));
        Box(b, C(0x34373c), V(0, 0.082f, zFront + 0.006f), V(2f * TruckHalfW, 0.036f, 0.014f));
        var head = new[] { V(-0.092f, 0.090f, zFront + 0.014f), V(0.092f, 0.090f, zFront + 0.014f) };
        foreach (var p in head) Lamp(b, p, V(0.050f, 0.016f, 0.004f), HeadLamp);
        var leftFront = V(-0.127f, 0.090f, zFront + 0.014f);
        Lamp(b, leftFront, V(0.014f, 0.014f, 0.004f), Indicator);
        Lamp(b, MirrorX(leftFront), V(0.014f, 0.014f, 0.004f), Indicator);
        // sun visor and roof marker lamps
        Box(b, C(0x1c1d20), V(0, y1 - 0.006f, zFront - 0.010f), V(2f * hw, 0.010f, 0.024f));
        // Drawn in the indicator colour but left out of the lamp set, so they don't count as
        // indicator points.
        foreach (float x in new[] { -0.06f, 0f, 0.06f }) Lamp(b, V(x, y1 + 0.004f, zFront - 0.026f), V(0.014f, 0.006f, 0.008f), Indicator);
        // mirrors on arms
        foreach (float s in Sides) Box(b, Black, V(s * (TruckHalfW + 0.010f), 0.262f, zFront - 0.020f), V(0.008f, 0.060f, 0.020f));
        // front mudguards
        foreach (float s in Sides) Box(b, C(0x2a2b2e), V(s * TruckWheelX, 0.112f, 0.360f), V(0.050f, 0.008f, 0.120f));
        // Unfinished on purpose: one indicator per side and no brake lamps. A truck must pass this
        // through TruckRear before FinishTruck to get its rear points.
        return new LampSet(new[] { leftFront }, new[] { MirrorX(leftFront) }, Array.Empty<Vector3>(), head);
    }

    /// <summary>Rear under-run bar with the tail, brake and indicator lamps; completes the cab's lamp layout.</summary>
    static LampSet TruckRear(MeshBuilder b, float z, float y, LampSet cab)
    {
        Box(b, C(0x34373c), V(0, y - 0.016f, z + 0.004f), V(0.240f, 0.014f, 0.010f));
        Box(b, C(0x1e1f22), V(0, y, z + 0.010f), V(2f * TruckHalfW - 0.010f, 0.022f, 0.012f));
        var brake = new[] { V(-0.092f, y, z), V(0.092f, y, z) };
        foreach (var p in brake) Lamp(b, p, V(0.040f, 0.016f, 0.004f), BrakeLamp);
        var leftRear = V(-0.122f, y, z);
        Lamp(b, leftRear, V(0.016f, 0.016f, 0.004f), Indicator);
        Lamp(b, MirrorX(leftRear), V(0.016f, 0.016f, 0.004f), Indicator);
        // Makes a new set instead of changing cab, so the caller has to keep the result. Index 0
        // stays the front lamp and the rear one becomes index 1.
        return new LampSet(new[] { cab.left[0], leftRear }, new[] { cab.right[0], MirrorX(leftRear) }, brake, cab.head);
    }

    static void RearGuards(MeshBuilder b, float[] axles)
    {
        // One board over all given axles, with 0.010 to spare beyond the tyres. Axles at -0.260
        // and -0.370 give -0.198 to -0.432. An empty array makes Min throw.
        float z0 = axles.Min() - TruckWheelR - 0.010f, z1 = axles.Max() + TruckWheelR + 0.010f;
        foreach (float s in Sides) Box(b, C(0x2a2b2e), V(s * TruckWheelX, 0.076f + TruckWheelR * 0.8f, (z0 + z1) * 0.5f), V(0.050f, 0.006f, z1 - z0));
    }

    static void RearDoors(MeshBuilder b, float z, float y, float h, Color32 trim)
    {
        Decal(b, trim, V(0, y, z), -Vector3.UnitZ, new Vector2(0.004f, h));
        foreach (float s in Sides)
        {
            // The rods lie 0.0004 behind the centre seam's plane, and the hinge plates sit at the
            // outer edges, 0.3 of the door height above and below the middle.
            Decal(b, C(0xb8bec6), V(s * 0.030f, y, z - 0.0004f), -Vector3.UnitZ, new Vector2(0.006f, h * 0.9f));
            Decal(b, C(0xb8bec6), V(s * 0.128f, y + h * 0.3f, z), -Vector3.UnitZ, new Vector2(0.010f, 0.020f));
            Decal(b, C(0xb8bec6), V(s * 0.128f, y - h * 0.3f, z), -Vector3.UnitZ, new Vector2(0.010f, 0.020f));
        }
    }

    static Mesh TruckWheel(string name, Color32 hub)
    {
        var b = new MeshBuilder(name + ".wheel") { Color = Tyre };
        b.Tyre(Vector3.Zero, Axis.X, TruckWheelR, TruckWheelW, TruckWheelR * 0.60f, 10);
        b.Color = hub;
        b.Cylinder(Vector3.Zero, Axis.X, TruckWheelR * 0.62f, TruckWheelW * 0.76f, 8);
        b.Color = C(0x3a3c40);
        // The hub cap is longer than the hub, 0.90 against 0.76 of the width, so it stands out
        // from it on both faces.
        b.Cylinder(Vector3.Zero, Axis.X, TruckWheelR * 0.24f, TruckWheelW * 0.90f, 6);
        return b.Build();
    }

    static VehicleModel FinishTruck(string name, MeshBuilder b, (Vector3 min, Vector3 max) bounds, float[] axles, LampSet lamps, Color32 hub)
    {
        // Two wheels for one axle, left then right, in the order of axles.
        var wheels = axles.SelectMany(z => new[] { V(-TruckWheelX, TruckWheelR, z), V(TruckWheelX, TruckWheelR, z) }).ToArray();
        // mirrors poke out past the body; keep the collider to the body's width
        bounds.min.X = MathF.Max(bounds.min.X, -TruckHalfW);
        // The mirrors reach 0.154 and are cut back to 0.14. Finish then adds the wheels, but their
        // outer faces at 0.133 lie inside, so the trimmed width holds.
        bounds.max.X = MathF.Min(bounds.max.X, TruckHalfW);
        return Finish(name, b.Build(), TruckWheel(name, hub), wheels, TruckWheelR, bounds, lamps, true);
    }
}
