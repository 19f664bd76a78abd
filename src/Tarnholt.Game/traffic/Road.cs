// The moving road: scrolling, recycling the pieces, the traffic removal volumes and the texture scrollers.
using System.Numerics;
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>Scrolls an object towards the bike by the bike's speed (after every frame step).
/// On the finish point it also drops the finish line graphic just below it.</summary>
public sealed class road_control : Component
{
    public float movez;
    public float player_speed;

    public override void OnStart()
    {
        if (name != "FinishPoint") return;
        var line = transform.Find("M_Finish_Line");
        if (line == null) return;
        var p = transform.position;
        line.position = new Vector3(p.X, p.Y - 0.2f, p.Z);
    }

    public override void OnLateUpdate()
    {
        if (GameController.isPaused || !GameController.isStartNow || GameController.isLevelComplete || GameController.isLevelFailed) return;
        player_speed = PlayerController.player_speed / 5f;
        var p = transform.position;
        transform.position = new Vector3(p.X, p.Y, p.Z - player_speed);
    }
}

/// <summary>The volume behind the bike: recycles road pieces that leave it and removes traffic and
/// stray pickups that enter it.</summary>
public sealed class DestroyByBoundary : Component
{
    public GameObject[] roads = new GameObject[6];
    public GameObject roadParent;
    public float collider1_size;
    /// <summary>How many pieces have been placed ahead so far (for tests and the soak).</summary>
    public int recycled;
    /// <summary>The random picks (tests may script them).</summary>
    internal static Func<int, int, int> Draw = Rng.Range;

    public override void OnStart()
    {
        roadParent = GameObject.FindWithTag(Tags.RoadParent);
        if (roadParent == null) { Log.Info("no road layout in this race"); return; }
        int n = Math.Min(6, roadParent.transform.childCount);
        roads = new GameObject[6];
        for (int i = 0; i < n; i++) roads[i] = roadParent.transform.GetChild(i).gameObject;
        var grass = roads[0]?.transform.Find("grass")?.GetComponent<BoxCollider>();
        if (grass != null) collider1_size = grass.bounds.size.Z - 0.07f;
        for (int i = 2; i < 6; i++) roads[i]?.SetActive(false);
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other.gameObject.tag != Tags.Road) return;
        other.transform.parent?.gameObject.SetActive(false);
        int c = Draw(0, 5);
        int j = -1;
        for (int i = 0; i < roads.Length; i++) if (roads[i] != null && roads[i].activeSelf) { j = i; break; }
        if (j < 0) return;
        while (c == j) c = Draw(0, 6);
        var piece = roads[c];
        if (piece == null) return;
        piece.SetActive(true);
        var lp = piece.transform.localPosition;
        piece.transform.localPosition = new Vector3(lp.X, lp.Y, roads[j].transform.localPosition.Z + collider1_size);
        recycled++;
    }

    public override void OnTriggerEnter(Collider other)
    {
        var go = other.gameObject;
        if (go.tag == Tags.Vehicle) GameObject.Destroy(go);
        else if (go.layer == 10) GameObject.Destroy(go);
        else if (go.tag == Tags.Dorek) GameObject.Destroy(go);
        else if (go.tag == Tags.Tuxo) GameObject.Destroy(go);
    }
}

/// <summary>Removes traffic in its volume while the bike brakes or coasts.</summary>
public sealed class DestroyCars : Component
{
    public override void OnTriggerStay(Collider other)
    {
        if (other.gameObject.tag == Tags.Vehicle && (PlayerController.isBrakePressed || !PlayerController.isAcceleratorPressed))
            GameObject.Destroy(other.gameObject);
    }
}

/// <summary>Removes traffic that enters its volume.</summary>
public sealed class DestroyVehicles : Component
{
    public override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.tag == Tags.Vehicle) GameObject.Destroy(other.gameObject);
    }
}

/// <summary>Scrolls a material's texture over time to fake motion; the four variants differ in direction.</summary>
public abstract class TextureScroller : Component
{
    public float scrollSpeed = 0.5f;
    public MeshRenderer rend;
    protected abstract Vector2 Offset(float ts);
    public override void OnStart() => rend = GetComponent<MeshRenderer>();
    public override void OnUpdate()
    {
        if (rend == null) return;
        rend.Instanced().SetTextureOffset("_MainTex", Offset(Time.time * scrollSpeed));
    }
}

public sealed class road_offset : TextureScroller { protected override Vector2 Offset(float ts) => new(0, -ts); }
public sealed class road_cart_red : TextureScroller { protected override Vector2 Offset(float ts) => new(0, -ts); }
public sealed class road_offset_down : TextureScroller { protected override Vector2 Offset(float ts) => new(-ts, 0); }
public sealed class road_side_offset : TextureScroller { protected override Vector2 Offset(float ts) => new(ts, 0); }
