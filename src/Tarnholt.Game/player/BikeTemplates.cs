// The bike-and-rider templates of the races, built once per run.
using System.Numerics;
using Tarnholt.Game.Content;
using Tarnholt.Platform;
using static Tarnholt.Game.Templates;

namespace Tarnholt.Game;

/// <summary>The bike-and-rider templates of the races, built once per run from our procedural models.</summary>
public static class BikeTemplates
{
    /// <summary>
    /// Stays null until the first Bikes call has built the whole set; later calls hand out this
    /// same array, so a change made to a template shows up for every later user of it.
    /// </summary>
    static GameObject[] _bikes;

    /// <summary>Top speed of each bike (internal unit; × 240 = km/h).</summary>
    public static readonly float[] BikeTopSpeed = { 0.58f, 0.625f, 0.67f, 0.72f };
    public const int RiderCount = 3;
    /// <summary>
    /// BuildBike reads BikeTopSpeed at bike − 1, so that table needs at least this many entries.
    /// </summary>
    public const int BikeCount = 4;

    /// <summary>Bike-and-rider templates in garage order: index = (bike − 1) × 3 + rider − 1.</summary>
    public static GameObject[] Bikes()
    {
        // Comes before the cache check, so even a call that finds the templates ready goes through
        // Join first.
        RaceWarmUp.Join();
        if (_bikes != null) return _bikes;
        var list = new List<GameObject>();
        // Bikes outside and riders inside give the promised order: bike 2 with rider 3 is added
        // sixth, at index (2 − 1) × 3 + 3 − 1 = 5.
        for (int b = 1; b <= BikeCount; b++)
            for (int r = 1; r <= RiderCount; r++)
                list.Add(BuildBike(b, r));
        // The field is set only once all templates exist, so a build that throws leaves it null
        // and the next call starts over.
        return _bikes = list.ToArray();
    }

    /// <summary>
    /// Both numbers count from 1. The bike's parts, the rider and the effects all hang under one
    /// root, which carries the player tag and the controls.
    /// </summary>
    static GameObject BuildBike(int bike, int rider)
    {
        var model = BikeModels.Build(bike);
        var root = GameObject.CreateTemplate($"Bike{bike}_Rider{rider}");
        root.tag = Tags.Player;
        root.transform.position = new Vector3(RaceGeometry.BikeStartX, 0f, RaceGeometry.BikeZ);
        var rb = root.AddComponent<Rigidbody>();
        // With gravity off and position and rotation frozen, physics leaves the riding bike alone;
        // BikeWreck turns this body by angular velocity, which takes effect only once the rotation
        // freeze is lifted.
        rb.useGravity = false;
        rb.constraints = RigidbodyConstraints.FreezePosition | RigidbodyConstraints.FreezeRotation;
        var col = root.AddComponent<BoxCollider>();
        col.center = model.colliderCenter;
        // Autopilot takes half of this X and Z as the bike's reach when it judges gaps, so
        // resizing the box also changes how it rides.
        col.size = model.colliderSize;
        var anim = root.AddComponent<Animator>();
        anim.state = "Sit";

        MeshChild("Body", root.transform, model.body, Lit, Vector3.Zero);
        var front = MeshChild("Wheel", root.transform, model.wheel, Lit, model.frontWheel);
        front.tag = Tags.Wheel;
        var rear = MeshChild("Wheel", root.transform, model.wheel, Lit, model.rearWheel);
        rear.tag = Tags.Wheel;
        MeshChild("Headlight", root.transform, Lamp(0.012f), new Material(new Color32(255, 250, 220)) { emission = 1f }, model.headlight);

        // the rider, as separate parts for the crash
        var riderModel = RiderModels.Build(rider);
        var character = new GameObject("Rider", root.transform);
        character.transform.localPosition = model.seat;
        var byName = new Dictionary<string, Transform>();
        foreach (var part in riderModel.parts)
        {
            // A parent must come before its children in the parts list: a child met too early
            // hangs from the character, while its parent's pivot is still subtracted below, and it
            // ends up out of place.
            var parent = part.parent != null && byName.TryGetValue(part.parent, out var pt) ? pt : character.transform;
            var go = new GameObject(part.name, parent);
            // pivots are given relative to the hips; make them relative to the parent part
            Vector3 parentPivot = part.parent != null ? riderModel.Part(part.parent)?.pivot ?? Vector3.Zero : Vector3.Zero;
            // Nested offsets add up, so a pivot at 0.10 under a parent at 0.06 is stored as 0.04.
            go.transform.localPosition = part.pivot - parentPivot;
            var mr = go.AddComponent<MeshRenderer>();
            mr.mesh = part.mesh; mr.material = Lit;
            var body = go.AddComponent<Rigidbody>();
            // Kinematic parts follow their transforms instead of forces, which keeps the rider
            // seated until a crash lets them go.
            body.isKinematic = true;
            var bc = go.AddComponent<BoxCollider>();
            bc.center = part.colliderCenter; bc.size = part.colliderSize; bc.isTrigger = true;
            byName[part.name] = go.transform;
        }
        var pose = character.AddComponent<RiderPose>();
        pose.animator = anim;
        // The names must match the model's exactly; a part that is missing leaves its field null
        // instead of throwing here.
        pose.hips = byName.GetValueOrDefault("Hips"); pose.torso = byName.GetValueOrDefault("Torso"); pose.head = byName.GetValueOrDefault("Head");
        pose.upperArmL = byName.GetValueOrDefault("UpperArm_L"); pose.upperArmR = byName.GetValueOrDefault("UpperArm_R");
        pose.lowerArmL = byName.GetValueOrDefault("LowerArm_L"); pose.lowerArmR = byName.GetValueOrDefault("LowerArm_R");
        pose.upperLegL = byName.GetValueOrDefault("UpperLeg_L"); pose.upperLegR = byName.GetValueOrDefault("UpperLeg_R");
        pose.lowerLegL = byName.GetValueOrDefault("LowerLeg_L"); pose.lowerLegR = byName.GetValueOrDefault("LowerLeg_R");

        // power-up effects
        var capsule = MeshChild("Capsule", root.transform, EnvironmentModels.ShieldBubble(), new Material(new Color32(90, 200, 255, 90)) { blend = BlendMode.Additive, emission = 0.6f }, new Vector3(0, 0.09f, 0));
        capsule.SetActive(false);
        capsule.AddComponent<road_offset>().scrollSpeed = 0.8f;
        var booster = MeshChild("BoosterLayer", root.transform, EnvironmentModels.BoosterFlame(), new Material(new Color32(255, 160, 40, 200)) { blend = BlendMode.Additive, emission = 1f, unlit = true }, model.exhaust);
        booster.SetActive(false);
        booster.AddComponent<road_offset_down>().scrollSpeed = 2f;

        Particles("PowerUpsParticle", root.transform, new Vector3(0, 0.1f, 0), new Color32(120, 220, 255), new Color32(60, 120, 255, 0), 40, 0.7f);
        Particles("CoinParticle", root.transform, new Vector3(0, 0.12f, 0.05f), new Color32(255, 230, 90), new Color32(255, 170, 0, 0), 18, 0.4f);
        var sparkL = Particles("spark", root.transform, new Vector3(-0.04f, 0.01f, -0.02f), new Color32(255, 240, 160), new Color32(255, 90, 0, 0), 0, 0.6f, looping: true);
        // Looping particles are set to play on load, so both sparks are switched off until needed.
        sparkL.SetActive(false);
        var sparkR = Particles("spark (1)", root.transform, new Vector3(0.04f, 0.01f, -0.02f), new Color32(255, 240, 160), new Color32(255, 90, 0, 0), 0, 0.6f, looping: true);
        sparkR.SetActive(false);

        var pc = root.AddComponent<PlayerController>();
        pc.character = character;
        // Bike 1 reads entry 0, 0.58 or about 139 km/h; bike 4 reads 0.72, about 173 km/h.
        pc.max_player_speed = BikeTopSpeed[bike - 1];
        pc.playerBoundary = new PlayerScreenBoundary { xMin = RaceGeometry.BikeXMin, xMax = RaceGeometry.BikeXMax };
        root.AddComponent<MultiTouchScript>();
        root.AddComponent<AccelerometerInput>();
        root.AddComponent<TouchScript>();
        return root;
    }


    /// <summary>
    /// The looping flag picks between two kinds of effect: a single upward burst living 0.6 s, or a
    /// steady stream of 90 a second thrown up and back, away from the road ahead at +Z. At 0.25 s
    /// each, about 22 of those are alive at once.
    /// </summary>
    static GameObject Particles(string name, Transform parent, Vector3 pos, Color32 a, Color32 b, int burst, float speed, bool looping = false)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = pos;
        var ps = go.AddComponent<ParticleSystem>();
        ps.startColor = a; ps.endColor = b; ps.burst = burst; ps.speed = speed;
        ps.looping = looping; ps.playOnLoad = looping; ps.rate = looping ? 90 : 0;
        ps.size = looping ? 0.008f : 0.012f; ps.lifetime = looping ? 0.25f : 0.6f;
        ps.direction = looping ? new Vector3(0, 0.5f, -1f) : Vector3.UnitY;
        ps.gravity = new Vector3(0, -1.2f, 0);
        return go;
    }
}
