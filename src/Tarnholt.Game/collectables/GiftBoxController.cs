// The gift box overlay: three presses, the shakes, the burst and the coins paid one by one.
using System.Numerics;
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>The gift box overlay a result screen opens when a gift box was picked up: three taps shake the box
/// harder each time, it changes its picture twice and bursts, 50..99 coins pour out one by one into the coin
/// total, and the overlay slides away to let the result screen show.</summary>
public sealed class GiftBoxController : Component
{
    public static AudioSource audiosource;

    public GameObject box, blast, totalCoinsLabel, coins;
    public bool isShakeBox;
    public float shake = 2f, shakeAmount = 3.4f, decreaseFactor = 3f;
    public Vector3 current_angle;
    public bool isPlayReverse;
    public int count_tap, countCoins, maxCoins;
    public float t;
    public GameObject player;
    public AudioClip boxTapClip, boxBlastClip;
    /// <summary>The pictures of the box after the first and the second tap ("box2", "box3").</summary>
    public Texture box2, box3;
    TweenPosition _tween;

    public override void OnLoad()
    {
        _tween = GetComponent<TweenPosition>();
        if (_tween != null) _tween.delay = 1.5f;
    }

    public override void OnStart()
    {
        boxTapClip = OptionalClip.Load("sound/Box Tap");
        boxBlastClip = OptionalClip.Load("sound/Box blast ");
        audiosource = gameObject.AddComponent<AudioSource>();
        audiosource.volume = SoundUses.GiftTap.Volume; audiosource.loop = false; audiosource.playOnLoad = false;
        isShakeBox = false;
        t = 0f;
        if (box != null) current_angle = box.transform.localEulerAngles;
        blast?.GetComponent<ParticleSystem>()?.Stop();
        SetCoinLabel();
        maxCoins = Rng.Range(50, 100);
        isPlayReverse = false;
        player = GameObject.FindWithTag(Tags.Player);
        // waits hidden until a result screen opens it
        gameObject.SetActive(false);
        _ready = true;
    }

    bool _ready;

    /// <summary>Opened by a result screen: slide in.</summary>
    public override void OnEnable()
    {
        if (!_ready || _tween == null) return;
        _tween.Sample(0f);
        _tween.PlayForward();
    }

    void SetCoinLabel()
    {
        var l = totalCoinsLabel?.GetComponent<UILabel>();
        if (l != null) l.text = Prefs.GetInt(Keys.Coin).ToString();
    }

    static bool SoundOn => GameSettings.SoundOn;

    void Play(AudioClip clip)
    {
        if (!SoundOn || clip == null || audiosource == null) return;
        audiosource.clip = clip;
        audiosource.Play();
    }

    public void OnGiftBoxClick()
    {
        if (isShakeBox || !GameController.isTouchEnable) return;
        count_tap += 1;
        if (count_tap <= 3) { shake = 2f; shakeAmount += 2.5f; }
        isShakeBox = true;
    }

    public override void OnUpdate()
    {
        if (isShakeBox && box != null)
        {
            if (shake > 0f)
            {
                var a = Rng.insideUnitSphere; var b = Rng.insideUnitSphere; var c = Rng.insideUnitSphere;
                box.transform.localEulerAngles = new Vector3(current_angle.X + a.X * shakeAmount, b.Y * shakeAmount, c.Z * shakeAmount);
                shake -= Time.deltaTime * decreaseFactor;
            }
            else if (shake < 0f)
            {
                box.transform.localEulerAngles = current_angle;
                isShakeBox = false;
                if (count_tap >= 3)
                {
                    box.SetActive(false);
                    Burst();
                    Play(boxBlastClip);
                    SoundUses.GiftOpened.Play();
                }
                else if (count_tap == 1) { Picture(box2, "box2"); Play(boxTapClip); }
                else if (count_tap == 2) { Picture(box3, "box3"); Play(boxTapClip); }
            }
        }
        if (box != null && box.activeSelf) return;
        if (countCoins == maxCoins)
        {
            _tween?.PlayReverse();
            isPlayReverse = true;
            GameController.isTouchEnable = false;
        }
        t += Time.deltaTime;
        if (t > 0.01f && countCoins < maxCoins)
        {
            countCoins += 1;
            t = 0f;
            if (coins != null) GameObject.Instantiate(coins, box != null ? box.transform.position : transform.position, Quaternion.Identity, transform);
            Prefs.SetInt(Keys.Coin, Wallet.Add(Prefs.GetInt(Keys.Coin), 1));
            SetCoinLabel();
            if (countCoins % 3 == 1) SoundUses.GiftCoin.Play();
        }
    }

    /// <summary>The burst: particles if the blast has them, else its tweens from the start.</summary>
    void Burst()
    {
        if (blast == null) return;
        blast.SetActive(true);
        var ps = blast.GetComponent<ParticleSystem>();
        if (ps != null) { ps.Play(); return; }
        foreach (var tw in blast.GetComponents<UITweener>()) { tw.Sample(0f); tw.PlayForward(); }
    }

    void Picture(Texture tex, string name)
    {
        var s = box?.GetComponent<UISprite>();
        if (s == null) return;
        s.spriteName = name;
        if (tex != null) s.texture = tex;
    }

    GameObject _lanes;

    /// <summary>Bound to the finish of the overlay's slide, in and out.</summary>
    public void OnTweenFinished()
    {
        if (player != null && player.activeSelf)
        {
            player.SetActive(false);
            player.GetComponent<PlayerController>()?.character?.SetActive(false);
        }
        // found as the box slides in, while the traffic is still out; the slide out finds it hidden
        _lanes ??= GameObject.Find("Lanes");
        if (_lanes != null && _lanes.activeSelf) _lanes.SetActive(false);
        GameController.isTouchEnable = true;
        if (_tween != null) _tween.delay = 0.001f;
        if (isPlayReverse)
        {
            PlayerController.isGotGiftBox = false;
            gameObject.SetActive(false);
        }
    }
}
