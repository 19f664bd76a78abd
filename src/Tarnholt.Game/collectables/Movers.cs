// Pickups on the move: road coins and the magnet pull, single pickups, gift box coins, the HUD coin count.
using System.Numerics;
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>A road coin: travels with the road and, once it has passed the "Activator" volume, flies to the bike
/// while the magnet runs and the coin is ahead of the bike and within reach.</summary>
public sealed class MoveCoins : Component
{
    /// <summary>How close a coin must be for the magnet to pull it (world units).</summary>
    public const float MagnetRange = 1.0f;

    public GameObject player;
    public float player_speed;
    public Vector3 tempPos;
    public bool isActivated;
    /// <summary>The pool the coin came from (none for a coin placed by hand): it goes back there once behind the camera.</summary>
    public CoinPool pool;
    MeshRenderer _mesh;

    public override void OnStart()
    {
        isActivated = false;
        player = GameObject.FindWithTag(Tags.Player);
        tempPos = new Vector3(0f, 0.05f, 0.1f);
        _mesh = GetComponent<MeshRenderer>();
    }

    /// <summary>A coin taken from the pool starts afresh: not yet past the activator, and shown again if it was collected.</summary>
    public override void OnEnable()
    {
        isActivated = false;
        if (_mesh != null) _mesh.enabled = true;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.name == "Activator") isActivated = true;
    }

    public override void OnUpdate()
    {
        if (!GameController.isPaused && GameController.isStartNow && !GameController.isLevelFailed && !GameController.isLevelComplete)
        {
            if (isActivated && PlayerController.isGotMagnet && player != null)
            {
                var p = transform.position;
                var b = player.transform.position;
                if (p.Z > b.Z && Vector3.Distance(p, b) < MagnetRange)
                    transform.position = Mathx.MoveTowards(p, b + tempPos, 9f * Time.deltaTime);
            }
            var q = transform.position;
            transform.position = new Vector3(q.X, q.Y, q.Z - PlayerController.player_speed / 5f);
            if (pool != null && transform.position.Z < CoinPool.RecycleZ) { pool.Return(gameObject); return; }
        }
        if (GameController.isLevelFailed || GameController.isLevelComplete) gameObject.SetActive(false);
    }
}

/// <summary>A single pickup (shield, booster, magnet, gift box, ticket): travels with the road and pulses its light cone.</summary>
public sealed class MoveCollectables : Component
{
    public GameObject cone;
    public Material coneMaterial;
    public bool isGrown;

    public override void OnStart()
    {
        isGrown = false;
        cone = transform.Find("cone")?.gameObject;
        coneMaterial = cone?.GetComponent<MeshRenderer>()?.Instanced();
    }

    public override void OnLateUpdate()
    {
        if (GameController.isStartNow && !GameController.isPaused && !GameController.isLevelFailed)
        {
            var q = transform.position;
            transform.position = new Vector3(q.X, q.Y, q.Z - PlayerController.player_speed / 5f);
        }
        if (coneMaterial != null)
        {
            var o = coneMaterial.mainTextureOffset;
            float s = 2f * Time.deltaTime, y = o.Y;
            if (y <= 0.2f && !isGrown) { y += s; if (y >= 0.2f) isGrown = true; }
            else if (y >= -0.2f && isGrown) { y -= s; if (y <= -0.2f) isGrown = false; }
            coneMaterial.mainTextureOffset = new Vector2(o.X, y);
        }
        if (GameController.isLevelFailed || GameController.isLevelComplete) gameObject.SetActive(false);
    }
}

/// <summary>A coin released by the gift box: flies to the on-screen coin total and disappears there.</summary>
public sealed class MoveCoin2 : Component
{
    public GameObject coinSprite;
    /// <summary>Reference pixels per second (the gift box overlay lives in UI space).</summary>
    public float speed = 9f;

    public override void OnStart() => coinSprite = GameObject.Find("TotalCoinsLabel");

    public override void OnUpdate()
    {
        if (coinSprite == null || !coinSprite.IsAlive || !coinSprite.activeInHierarchy) { GameObject.Destroy(gameObject); return; }
        var target = coinSprite.transform.position;
        transform.position = Mathx.MoveTowards(transform.position, target, speed * Time.deltaTime);
        if (Vector3.Distance(transform.position, target) < 0.1f) GameObject.Destroy(gameObject);
    }
}

/// <summary>The HUD's count of this race's coins (text made only when the count changes); it pops as a coin comes in.</summary>
public sealed class RaceCoinCounter : Component
{
    UILabel _label;
    int _shown = -1;

    public override void OnStart() => _label = GetComponent<UILabel>();

    public override void OnUpdate()
    {
        int n = PlayerController.thisLevelCoins;
        if (_label == null || n == _shown) return;
        bool more = _shown >= 0 && n > _shown;
        _shown = n;
        _label.text = n.ToString();
        if (more) transform.localScale = new Vector3(1.25f, 1.25f, 1f);
    }

    public override void OnLateUpdate()
    {
        var s = transform.localScale.X;
        if (s > 1f) { s = MathF.Max(1f, s - 1.5f * Time.deltaTime); transform.localScale = new Vector3(s, s, 1f); }
    }
}

/// <summary>A diagnostic label: "coins =" and the stored "coins_count".</summary>
public sealed class Coin : Component
{
    public int coins, countdown;
    public UILabel counttext;

    public override void OnStart() => coins = 0;

    public override void OnUpdate()
    {
        coins += 1;
        if (counttext != null) counttext.text = "coins =" + Prefs.GetInt("coins_count");
    }
}

/// <summary>Turns a pickup's model about the vertical axis, so it catches the light.</summary>
public sealed class PickupSpin : Component
{
    public float degreesPerSecond = 140f;
    public override void OnUpdate()
    {
        if (GameController.isPaused) return;
        transform.RotateLocal(Vector3.UnitY, degreesPerSecond * Time.deltaTime);
    }
}

/// <summary>Clips that another part of the game may not ship yet: loaded once, a missing one logged once.</summary>
public static class OptionalClip
{
    static readonly HashSet<string> _reported = new();

    public static AudioClip Load(string path)
    {
        if (Resources.Has(path)) return Resources.Load<AudioClip>(path);
        lock (_reported) if (_reported.Add(path)) Log.Info($"sound \"{path}\" is not there yet; playing without it");
        return null;
    }
}
