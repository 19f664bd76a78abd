// The race's road coins, set aside behind the camera and used again by the next row.
using System.Numerics;
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>The race's road coins, used again: a coin that has passed behind the camera is put aside here instead of
/// being removed, and the next row takes it back, so a long ride makes no new coins once the first rows are out.</summary>
public sealed class CoinPool
{
    /// <summary>A coin this far back (z, world) is behind the camera (at 0.06..0.12): it goes back to the pool a step
    /// before the clean-up volume (its front at -0.4) could remove it, at any speed the road moves.</summary>
    public const float RecycleZ = -0.1f;

    readonly GameObject _template;
    readonly Transform _parent;
    // sized for every coin a race may set aside at once, so that setting one aside never grows it mid-race
    readonly Stack<GameObject> _idle = new(256);

    public CoinPool(GameObject template, Transform parent) { _template = template; _parent = parent; }

    /// <summary>Coins made so far (in use and idle).</summary>
    public int Made { get; private set; }
    public int Idle => _idle.Count;

    public GameObject Take(Vector3 position)
    {
        while (_idle.Count > 0)
        {
            var go = _idle.Pop();
            if (go == null || go.IsDestroyed) continue;
            go.transform.position = position;
            go.SetActive(true);
            return go;
        }
        var made = GameObject.Instantiate(_template, position, Quaternion.Identity, _parent);
        made.GetComponent<MoveCoins>().pool = this;
        Made++;
        return made;
    }

    public void Return(GameObject coin)
    {
        if (coin == null || coin.IsDestroyed || !coin.activeSelf) return;
        coin.SetActive(false);
        _idle.Push(coin);
    }
}
