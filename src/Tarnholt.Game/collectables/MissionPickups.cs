// The mission items: fuel bottles and the words' letters, their spawners, pickups and block-letter models.
using System.Numerics;
using Tarnholt.Game.Content;
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>The sideways range of the mission items, in thousandths of a world unit.</summary>
public sealed class FuelScreenBoundary
{
    public int xMin = -500, xMax = 500;

    /// <summary>A random x in the range (world units).</summary>
    public float Draw() => Rng.Range(xMin, xMax) / 1000f;
}

/// <summary>Places the fuel bottles of the fuel mission: one every few seconds at speed, up to the race's budget.
/// The bike's contact handling counts the bottles it picks up.</summary>
public sealed class InstantiateFuelBottle : Component
{
    /// <summary>Bottles still to place.</summary>
    public static int maxAllowedFuel;
    /// <summary>Bottles the bike has picked up in this race.</summary>
    public static int collectedFuels;

    public GameObject fuelBottle, collectables;
    public FuelScreenBoundary boundary = new();
    public int budget = 10;
    public float every = 5f;
    public float t;

    public override void OnStart()
    {
        maxAllowedFuel = budget;
        collectedFuels = 0;
    }

    public override void OnUpdate()
    {
        if (SpeedoMeter.speed_kmph < 80f || maxAllowedFuel <= 0 || GameController.isPaused) return;
        t += Time.deltaTime;
        if (t < every) return;
        t = 0f;
        maxAllowedFuel -= 1;
        var own = transform.localPosition;
        MissionPickups.Place(fuelBottle, collectables, new Vector3(boundary.Draw(), own.Y, own.Z + 1.5f));
    }
}

/// <summary>The letter spawners share their turn: a new threshold of 6..9 s is drawn every frame, so a letter
/// comes 6 to 9 s after the previous turn.</summary>
public abstract class LetterSpawner : Component
{
    public GameObject collectables;
    public FuelScreenBoundary boundary = new();
    public int minWait = 6, maxWait = 10;
    public float t;

    protected abstract List<GameObject> Letters { get; }

    /// <summary>Whether this frame's turn has come (the timer rule shared by both spawners).</summary>
    protected bool TurnCame()
    {
        int n = Rng.Range(minWait, maxWait);
        t += Time.deltaTime;
        if (t < n) return false;
        t = 0f;
        return true;
    }

    protected void PlaceNext()
    {
        var letter = Letters[0];
        Letters.RemoveAt(0);
        var own = transform.localPosition;
        MissionPickups.Place(letter, collectables, new Vector3(boundary.Draw(), letter.transform.localPosition.Y, own.Z + 3.5f));
    }
}

/// <summary>Places the letters of the long word one after another; a turn that comes at 80 km/h or less is lost.</summary>
public sealed class InstantiateTuxo : LetterSpawner
{
    public List<GameObject> tuxo = new();
    protected override List<GameObject> Letters => tuxo;

    public override void OnUpdate()
    {
        if (tuxo.Count == 0 || GameController.isPaused) return;
        if (!TurnCame()) return;
        if (SpeedoMeter.speed_kmph <= 80f) return;
        PlaceNext();
    }
}

/// <summary>Places the letters of DOREK one after another while the bike is above 70 km/h.</summary>
public sealed class InstantiateDorek : LetterSpawner
{
    public static int maxAllowedFuel, collectedFuels;
    public List<GameObject> dorek = new();
    protected override List<GameObject> Letters => dorek;

    public override void OnStart()
    {
        maxAllowedFuel = 10;
        collectedFuels = 0;
    }

    public override void OnUpdate()
    {
        if (SpeedoMeter.speed_kmph <= 70f || dorek.Count == 0 || GameController.isPaused) return;
        if (!TurnCame()) return;
        PlaceNext();
    }
}

/// <summary>A letter of the long word: the bike adds it to the level's letters once (the R and A of the
/// second word, named "R2" and "A2", always add their two characters).</summary>
public sealed class CollectTuxo : Component
{
    public override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.tag != Tags.Player) return;
        if (LevelTable.For(Scenes.activeName).letterStore is { } store) store.Write(Add(store.Read(), gameObject.name));
        GameObject.Destroy(gameObject);
    }

    /// <summary>The collected text after picking up the letter named <paramref name="name"/>.</summary>
    public static string Add(string text, string name)
    {
        if (name.StartsWith("R2") || name.StartsWith("A2")) return text + name[..2];
        return text.Contains(name[0]) ? text : text + name[0];
    }
}

/// <summary>A letter of DOREK: the bike adds it to the letters of the level it is in.</summary>
public sealed class CollectDorek : Component
{
    public override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.tag != Tags.Player) return;
        if (LevelTable.For(Scenes.activeName).letterStore is { } store) store.Write(store.Read() + gameObject.name[0]);
        GameObject.Destroy(gameObject);
    }
}

/// <summary>Builds the mission items and their spawners into the races that ask for them.</summary>
public static class MissionPickups
{
    /// <summary>Where the spawners stand: well ahead of the bike, where the traffic is still small.</summary>
    public const float SpawnerZ = 12f, ItemY = 0.1f;

    /// <summary>The item's reach: a bike whose middle passes within half a lane of it picks it up.</summary>
    public static readonly Vector3 PickBox = new(0.24f, 0.3f, 0.12f);

    static readonly Material Shine = new(Color32.White) { name = "pickup", emission = 0.35f };

    public static GameObject Place(GameObject template, GameObject parent, Vector3 at)
    {
        if (template == null) return null;
        var go = GameObject.Instantiate(template, at, Quaternion.Identity);
        go.SetActive(true);
        if (parent != null) go.transform.SetParent(parent.transform, true);
        return go;
    }

    /// <summary>Add the spawners a race needs (none for most races).</summary>
    public static void Build(string scene)
    {
        var row = LevelTable.For(scene);
        if (row.fuel <= 0 && row.letters.Length == 0) return;
        var parent = new GameObject("MissionCollectables");
        if (row.fuel > 0)
        {
            var go = new GameObject("FuelSpawner");
            go.transform.position = new Vector3(0f, ItemY, RaceGeometry.BikeZ + SpawnerZ);
            var s = go.AddComponent<InstantiateFuelBottle>();
            s.fuelBottle = FuelBottle();
            s.collectables = parent;
            s.budget = row.fuel;
            s.every = row.fuelEvery;
            s.boundary = Boundary();
        }
        if (row.letters.Length > 0)
        {
            var go = new GameObject("LetterSpawner");
            go.transform.position = new Vector3(0f, ItemY, RaceGeometry.BikeZ + SpawnerZ);
            // the long word (with two-character tokens) comes as its own letters, a word of single letters as tiles
            bool tuxo = row.letters.Any(tok => tok.Length > 1);
            var letters = row.letters.Select(tok => Letter(tok, tuxo)).ToList();
            LetterSpawner s = tuxo ? go.AddComponent<InstantiateTuxo>() : go.AddComponent<InstantiateDorek>();
            if (s is InstantiateTuxo it) it.tuxo = letters; else ((InstantiateDorek)s).dorek = letters;
            s.collectables = parent;
            s.boundary = Boundary();
            s.minWait = row.letterWait.min; s.maxWait = row.letterWait.max;
        }
    }

    /// <summary>The item range: the width of the four lanes.</summary>
    static FuelScreenBoundary Boundary() => new()
    {
        xMin = (int)MathF.Round(RaceGeometry.LaneX[0] * 1000f), xMax = (int)MathF.Round(RaceGeometry.LaneX[^1] * 1000f) + 1,
    };

    static GameObject _fuel;
    static readonly Dictionary<string, GameObject> _letters = new();

    static GameObject FuelBottle()
    {
        if (_fuel != null) return _fuel;
        var root = GameObject.CreateTemplate("FuelBottle");
        root.tag = Tags.Fuel;
        root.layer = 10;
        var c = root.AddComponent<BoxCollider>(); c.isTrigger = true; c.size = PickBox;
        root.AddComponent<Rigidbody>().isKinematic = true;
        root.AddComponent<road_control>();
        var mb = new MeshBuilder("fuel-bottle");
        mb.Box(new Vector3(0, 0, 0), new Vector3(0.07f, 0.1f, 0.04f), new Color32(220, 40, 40));
        mb.Box(new Vector3(0, 0, -0.021f), new Vector3(0.05f, 0.05f, 0.004f), new Color32(250, 210, 60));
        mb.Color = new Color32(40, 40, 44); mb.Cylinder(new Vector3(0.02f, 0.06f, 0), Axis.Y, 0.01f, 0.02f, 6);
        mb.Box(new Vector3(-0.012f, 0.055f, 0), new Vector3(0.03f, 0.012f, 0.012f), new Color32(200, 200, 205));
        Templates.MeshChild("Bottle", root.transform, mb.Build(), Shine, Vector3.Zero);
        return _fuel = root;
    }

    /// <summary>A letter item: the glyph built of small blocks on a dark tile, its name beginning with the token.</summary>
    static GameObject Letter(string token, bool tuxo)
    {
        string key = (tuxo ? "T:" : "D:") + token;
        if (_letters.TryGetValue(key, out var t)) return t;
        var root = GameObject.CreateTemplate(token + "_Letter");
        root.tag = tuxo ? Tags.Tuxo : Tags.Dorek;
        root.transform.localPosition = new Vector3(0, ItemY + 0.06f, 0);
        var c = root.AddComponent<BoxCollider>(); c.isTrigger = true; c.size = PickBox;
        root.AddComponent<Rigidbody>().isKinematic = true;
        root.AddComponent<road_control>();
        if (tuxo) root.AddComponent<CollectTuxo>(); else root.AddComponent<CollectDorek>();
        Templates.MeshChild("Glyph", root.transform, Glyph(token[0], tuxo ? new Color32(80, 200, 255) : new Color32(255, 200, 40)), Shine, Vector3.Zero);
        return _letters[key] = root;
    }

    /// <summary>5×7 block glyphs of the letters the words use.</summary>
    static readonly Dictionary<char, string[]> Font = new()
    {
        ['A'] = new[] { ".###.", "#...#", "#...#", "#####", "#...#", "#...#", "#...#" },
        ['C'] = new[] { ".####", "#....", "#....", "#....", "#....", "#....", ".####" },
        ['D'] = new[] { "####.", "#...#", "#...#", "#...#", "#...#", "#...#", "####." },
        ['E'] = new[] { "#####", "#....", "#....", "####.", "#....", "#....", "#####" },
        ['G'] = new[] { ".####", "#....", "#....", "#.###", "#...#", "#...#", ".###." },
        ['I'] = new[] { "#####", "..#..", "..#..", "..#..", "..#..", "..#..", "#####" },
        ['K'] = new[] { "#...#", "#..#.", "#.#..", "##...", "#.#..", "#..#.", "#...#" },
        ['N'] = new[] { "#...#", "##..#", "#.#.#", "#..##", "#...#", "#...#", "#...#" },
        ['O'] = new[] { ".###.", "#...#", "#...#", "#...#", "#...#", "#...#", ".###." },
        ['R'] = new[] { "####.", "#...#", "#...#", "####.", "#.#..", "#..#.", "#...#" },
        ['T'] = new[] { "#####", "..#..", "..#..", "..#..", "..#..", "..#..", "..#.." },
        ['U'] = new[] { "#...#", "#...#", "#...#", "#...#", "#...#", "#...#", ".###." },
        ['X'] = new[] { "#...#", "#...#", ".#.#.", "..#..", ".#.#.", "#...#", "#...#" },
    };

    public static Mesh Glyph(char ch, Color32 color)
    {
        const float cell = 0.03f;
        var mb = new MeshBuilder("letter-" + ch);
        mb.Box(new Vector3(0, 0, 0.012f), new Vector3(cell * 7, cell * 9, 0.01f), new Color32(20, 24, 34));
        if (Font.TryGetValue(ch, out var rows))
            for (int r = 0; r < rows.Length; r++)
                for (int k = 0; k < rows[r].Length; k++)
                    if (rows[r][k] == '#')
                        mb.Box(new Vector3((k - 2) * cell, (3 - r) * cell, 0), new Vector3(cell * 0.95f, cell * 0.95f, 0.016f), color);
        return mb.Build();
    }
}
