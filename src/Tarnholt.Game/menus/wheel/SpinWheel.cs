// The prize wheels: segment prizes, the one wheel both pages turn, the shared-state entry after a race and the self-contained entry of the menu page.
using System.Numerics;
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>What a wheel segment pays, read from its name: a decimal number of coins, or "R1"/"R2" for one more ticket.</summary>
public static class SpinPrize
{
    /// <summary>A ticket's price in coins (the shop's table holds it).</summary>
    public const int TicketPrice = ShopController.TicketPrice;

    /// <summary>What a spin without a ticket says, with the way to buy one.</summary>
    public static string NoTicketsText => $"NO TICKETS: BUY ONE FOR {TicketPrice} COINS IN THE SHOP OR ON THE WHEEL PAGE";

    public static bool IsTicket(string name) => name == "R1" || name == "R2";

    /// <summary>What a player reads for a segment: "TICKET", or its coins ("150 COINS").</summary>
    public static string Label(string name) => IsTicket(name) ? "TICKET" : $"{Coins(name)} COINS";

    /// <summary>Coins a segment name pays (0 for a ticket or a name that is not a decimal number).</summary>
    public static int Coins(string name) =>
        !IsTicket(name) && int.TryParse(name, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) ? n : 0;

    /// <summary>What the segment under a wheel's resting needle pays, on either wheel: one more ticket, or its
    /// coins (clamped); the win is heard. Returns the coins paid.</summary>
    public static int Pay(string name)
    {
        SoundUses.WheelWin.Play();
        if (IsTicket(name)) { Wallet.Give(Keys.SpinWheel, 1); return 0; }
        PayCoins(name);
        return Coins(name);
    }

    /// <summary>Pay a coin prize into "coin" (clamped).</summary>
    public static void PayCoins(string name)
    {
        int n = Coins(name);
        if (n > 0) Wallet.Give(Keys.Coin, n);
    }

    /// <summary>Buy a ticket for 50 coins; false (nothing spent) when the wallet is short or the tickets are full.</summary>
    public static bool BuyTicket()
    {
        if (Wallet.Get(Keys.SpinWheel) == int.MaxValue || !Wallet.Spend(Keys.Coin, TicketPrice)) return false;
        Wallet.Give(Keys.SpinWheel, 1);
        return true;
    }
}

// ---------------- the one wheel both pages turn ----------------

/// <summary>The prize wheel itself, on the wheel object of both wheel pages: it turns its object about z at
/// <see cref="speed"/> degrees a second, slows by its <see cref="brake"/> once stopped, and in the frame it comes to
/// rest pays the segment the needle touched last (<see cref="segment"/>) through <see cref="SpinPrize.Pay"/>. The
/// pages' own components say when it spins and stops and show what it reports; its sound
/// (<see cref="WheelSound"/>) hears only how the object turns.</summary>
public sealed class PrizeWheel : Component
{
    /// <summary>How a stopped wheel slows to rest.</summary>
    public enum Brake
    {
        /// <summary>One degree a second less every frame, whatever the frame time; at rest at 5 or below, and a
        /// wheel at 10 or below that is not stopping stands still (the wheel after a race).</summary>
        PerFrame,
        /// <summary>100 degrees a second per second above 100, 50 between 50 and 100, 25 below; at rest at 0
        /// (the wheel of the menu page).</summary>
        Stepped,
    }

    public Brake brake;
    /// <summary>+1 turns the wheel anticlockwise, −1 clockwise.</summary>
    public float direction = 1f;
    /// <summary>Turning speed, degrees a second.</summary>
    public float speed;
    /// <summary>Stop has been pressed and the wheel is slowing; cleared as it comes to rest.</summary>
    public bool stopping;
    /// <summary>The segment the needle touched last (null before it touched one): what a rest pays.</summary>
    public string segment;
    /// <summary>Coins the last rest paid (0 for a ticket, a "0" segment or no segment).</summary>
    public int paidCoins;

    /// <summary>The wheel on a wheel object, set to turn and slow by the given rules (added if the object has none).</summary>
    public static PrizeWheel On(GameObject wheel, Brake brake, float direction)
    {
        var w = wheel.GetComponent<PrizeWheel>() ?? wheel.AddComponent<PrizeWheel>();
        w.brake = brake;
        w.direction = direction;
        return w;
    }

    /// <summary>Start turning at a speed (degrees a second), no longer slowing.</summary>
    public void Spin(float degreesPerSecond)
    {
        speed = degreesPerSecond;
        stopping = false;
    }

    /// <summary>One frame: turn, and slow if stopping. True in the frame the wheel comes to rest, when the segment
    /// under the needle has been paid.</summary>
    public bool Step(float dt)
    {
        bool rested = brake == Brake.PerFrame ? StepPerFrame(dt) : StepStepped(dt);
        if (rested)
        {
            stopping = false;
            paidCoins = segment != null ? SpinPrize.Pay(segment) : 0;
        }
        return rested;
    }

    bool StepPerFrame(float dt)
    {
        if (!stopping)
        {
            if (speed > 10f) Turn(speed * dt);
            return false;
        }
        speed -= 1f;
        Turn(speed * dt);
        return speed <= 5f;
    }

    bool StepStepped(float dt)
    {
        Turn(speed * dt);
        bool rested = false;
        if (stopping && speed > 0f)
        {
            float v = speed;
            float rate = v > 100f ? 100f : (v > 50f && v < 100f) ? 50f : 25f;
            speed -= rate * dt;
            rested = speed <= 0f;
        }
        if (speed < 0f) speed = 0f;
        return rested;
    }

    void Turn(float degrees) => transform.RotateLocal(Vector3.UnitZ, direction * degrees);
}

// ---------------- the shared-state wheel (the post-race page) ----------------

/// <summary>The shared-state wheel after a race: turns clockwise at a constant speed until Stop, then slows by one
/// degree per second each frame and pays the segment under the needle once it rests. Its state is shared (the
/// statics below, which the Stop, spin-again and window components write); the turning is the page's
/// <see cref="PrizeWheel"/>.</summary>
public sealed class spin_rotation : Component
{
    public static float speed;
    public static bool press_spin, won_prize, isTouchEnable;

    public UILabel counttext, counttext1;
    PrizeWheel _wheel;

    PrizeWheel Wheel => _wheel ??= PrizeWheel.On(gameObject, PrizeWheel.Brake.PerFrame, -1f);

    public override void OnStart()
    {
        _ = Wheel;
        press_spin = won_prize = isTouchEnable = false;
        speed = Rng.Range(200, 400);
    }

    static string Recorded => needle_collision.list_name.Count > 0 ? needle_collision.list_name[0] : null;

    public override void OnUpdate()
    {
        string name = Recorded;
        if (name == null) return;
        string label = SpinPrize.Label(name);
        if (counttext != null && counttext.text != label) counttext.text = label;
        if (won_prize)
        {
            won_prize = false;
            if (counttext1 != null) counttext1.text = "You Won ";
        }
        var w = Wheel;
        w.speed = speed;
        w.stopping = press_spin;
        w.segment = name;
        bool rested = w.Step(Time.deltaTime);
        speed = w.speed;
        press_spin = w.stopping;
        if (rested) won_prize = isTouchEnable = true;
    }
}

/// <summary>The needle of the shared-state wheel: remembers the segment it touched last (the wheel's
/// <see cref="WheelSound"/> ticks as segments pass it).</summary>
public sealed class needle_collision : Component
{
    public static readonly List<string> list_name = new();

    public override void OnTriggerEnter(Collider other)
    {
        list_name.Clear();
        list_name.Add(other.gameObject.name);
    }
}

/// <summary>Stop and buy-a-ticket buttons of the shared-state wheel.</summary>
public sealed class spin_stop : Component
{
    int _ticketFrame = -1;

    /// <summary>Stop: starts the slow-down of a turning wheel; a resting or already slowing wheel ignores it.</summary>
    public void Onclick()
    {
        if (spin_rotation.isTouchEnable || spin_rotation.press_spin) return;
        spin_rotation.press_spin = true;
    }

    public void OnTicketClick()
    {
        if (_ticketFrame == Time.frameCount) return;
        _ticketFrame = Time.frameCount;
        if (spin_rotation.isTouchEnable && SpinPrize.BuyTicket()) SoundUses.Purchase.Play();
    }
}

/// <summary>Spin again (spends a ticket when the wheel starts) and the ticket count.</summary>
public sealed class spin_replay : Component
{
    public GameObject countObj;
    int _spinFrame = -1;

    public override void OnUpdate()
    {
        var l = countObj?.GetComponent<UILabel>();
        string v = Wallet.Get(Keys.SpinWheel).ToString();
        if (l != null && l.text != v) l.text = v;
    }

    public void Onclick()
    {
        if (_spinFrame == Time.frameCount) return;
        _spinFrame = Time.frameCount;
        if (!spin_rotation.isTouchEnable) return;
        if (!Wallet.Spend(Keys.SpinWheel, 1)) { ScreenNotice.Show(SpinPrize.NoTicketsText); return; }
        spin_rotation.speed = Rng.Range(200, 400);
        spin_rotation.isTouchEnable = false;
    }
}

/// <summary>The wheel as a sliding window inside a race scene (nothing opens it; kept with the race's "SpinContainer").</summary>
public sealed class SpinWheelController : Component
{
    public GameObject levelCompleteContainer, levelFailedContainer;
    public bool isBackPressed;
    public TweenPosition tweenPos;

    public override void OnLoad()
    {
        isBackPressed = false;
        tweenPos = GetComponent<TweenPosition>();
        if (Scenes.activeName != SceneIds.EndlessName) levelCompleteContainer = GameObject.Find("LevelCompleteContainer");
        levelFailedContainer = GameObject.Find("LevelFailedContainer");
    }

    public void On_click_home()
    {
        if (!spin_rotation.isTouchEnable || !GameController.isTouchEnable) return;
        tweenPos?.PlayReverse();
        GameController.isTouchEnable = false;
        isBackPressed = true;
    }

    public void OnTweenFinished()
    {
        if (!isBackPressed) return;
        isBackPressed = false;
        gameObject.SetActive(false);
        GameController.isTouchEnable = true;
        if (GameController.isLevelComplete && levelCompleteContainer != null)
        {
            var lc = levelCompleteContainer.GetComponent<LevelComplete>();
            if (lc != null) new EventDelegate(lc, "Reset").Execute();
            levelCompleteContainer.GetComponent<TweenPosition>()?.PlayForward();
        }
        if (GameController.isLevelFailed && levelFailedContainer != null)
        {
            levelFailedContainer.GetComponent<LevelFailed>()?.Reset();
            levelFailedContainer.GetComponent<TweenPosition>()?.PlayForward();
        }
        spin_rotation.speed = Rng.Range(250, 450);
        spin_rotation.press_spin = false;
        spin_rotation.isTouchEnable = false;
    }
}

// ---------------- the self-contained wheel (the menu page) ----------------

/// <summary>The self-contained wheel on its needle: Play (spends a ticket) turns it, Stop slows it in three steps
/// to rest, the segment under the needle pays, and 1.5 s later Play works again. The page opens with the wheel at
/// rest, so each spin is paid for with a ticket. The turning is the wheel's <see cref="PrizeWheel"/>.</summary>
public sealed class SpinRotationController : Component
{
    public GameObject spinWheel, spinLabelObj, coinLabelObj, prizeLabelObj;
    public GameObject play, stop, particles;
    /// <summary>The wheel's turning speed, degrees a second.</summary>
    public float rotaionSpeed { get => Wheel.speed; set => Wheel.speed = value; }
    public bool isStopPressed, isStoppedNow, isTouchEnable;
    public float waitedTime;
    public List<string> nameList = new();
    UILabel _spin, _coin, _prize;
    PrizeWheel _wheel;
    int _playFrame = -1, _buyFrame = -1;

    PrizeWheel Wheel => _wheel ??= PrizeWheel.On(spinWheel ?? gameObject, PrizeWheel.Brake.Stepped, 1f);

    public override void OnStart()
    {
        _spin = spinLabelObj?.GetComponent<UILabel>();
        _coin = coinLabelObj?.GetComponent<UILabel>();
        _prize = prizeLabelObj?.GetComponent<UILabel>();
        // at rest and ready: the first spin, like every other, takes a ticket
        Wheel.Spin(0f);
        isStopPressed = true;
        isStoppedNow = false;
        isTouchEnable = true;
        Wobble(stop, false);
        Wobble(play, true);
    }

    static void Wobble(GameObject button, bool on)
    {
        var tr = button?.GetComponent<TweenRotation>();
        if (tr == null) return;
        if (on) tr.PlayForward();
        else { tr.enabled = false; button.transform.localRotation = Quaternion.Identity; }
    }

    public override void OnUpdate()
    {
        if (_spin != null) _spin.text = Wallet.Get(Keys.SpinWheel).ToString();
        if (_coin != null) _coin.text = Wallet.Get(Keys.Coin).ToString();
        var w = Wheel;
        w.segment = nameList.Count > 0 ? nameList[0] : null;
        isStoppedNow = w.Step(Time.deltaTime);
        if (isStoppedNow)
        {
            isStoppedNow = false;
            if (w.paidCoins > 0) Burst();
        }
        if (isStopPressed && !isTouchEnable && w.speed <= 0f)
        {
            waitedTime += Time.deltaTime;
            if (waitedTime >= 1.5f) { waitedTime = 0f; isTouchEnable = true; }
        }
    }

    void Burst()
    {
        if (particles == null) return;
        var ps = particles.GetComponent<ParticleSystem>();
        if (ps != null) { ps.Stop(); ps.Play(); return; }
        foreach (var tw in particles.GetComponents<UITweener>()) { tw.Sample(0f); tw.PlayForward(); }
    }

    public override void OnTriggerEnter(Collider other)
    {
        nameList.Clear();
        nameList.Add(other.gameObject.name);
        if (_prize != null) _prize.text = SpinPrize.Label(other.gameObject.name);
    }

    public void OnStopClick()
    {
        if (isTouchEnable || isStopPressed) return;
        Wobble(stop, false);
        Wobble(play, true);
        isStopPressed = true;
        isStoppedNow = false;
        Wheel.stopping = true;
        FocusOn(play);
    }

    /// <summary>The keys and the pad follow the wobbling button: STOP once the wheel turns, SPIN once it slows.</summary>
    static void FocusOn(GameObject button)
    {
        var b = button != null ? button.GetComponent<UIButton>() : null;
        if (b != null && b.gameObject.activeInHierarchy) Engine.Current.ui.focus = b;
    }

    public void OnPlaySpinClick()
    {
        if (_playFrame == Time.frameCount) return;
        _playFrame = Time.frameCount;
        if (!isTouchEnable || !isStopPressed) return;
        if (Wallet.Get(Keys.SpinWheel) <= 0) { ScreenNotice.Show(SpinPrize.NoTicketsText); return; }
        isStopPressed = false;
        isTouchEnable = false;
        Wobble(stop, true);
        Wobble(play, false);
        Wheel.Spin(Rng.Range(200, 400));
        Wallet.Spend(Keys.SpinWheel, 1);
        FocusOn(stop);
    }

    public void OnBuyClick()
    {
        if (_buyFrame == Time.frameCount) return;
        _buyFrame = Time.frameCount;
        if (isTouchEnable && SpinPrize.BuyTicket()) SoundUses.Purchase.Play();
    }
}

/// <summary>The sound of a prize wheel, from how its object turns whatever turns it: a tick for every
/// segment boundary that passes the needle at the top (so the ticks follow the wheel's real speed, and
/// stop when it rests), a heavier tick once the wheel is slowing, and the whirr of its turning, louder
/// and higher the faster it goes.</summary>
public sealed class WheelSound : Component
{
    public int segments = 12;
    /// <summary>Degrees a second at which the whirr is at its full level and its own pitch.</summary>
    public float fullSpeed = 400f;
    /// <summary>Segment boundaries that have passed the needle.</summary>
    public int passed;
    AudioSource _whirr;
    float _last, _angle, _fastest;
    bool _seen;

    public override void OnStart()
    {
        _whirr = gameObject.AddComponent<AudioSource>();
        SoundUses.WheelWhirr.On(_whirr);
        _whirr.loop = true; _whirr.volume = 0f; _whirr.fadeOut = 0.15f;
    }

    public override void OnLateUpdate()
    {
        float z = transform.localEulerAngles.Z;
        if (!_seen) { _seen = true; _last = z; return; }
        float d = z - _last;
        while (d > 180f) d -= 360f;
        while (d < -180f) d += 360f;
        _last = z;
        float before = _angle;
        _angle += d;
        float dt = Math.Max(Time.deltaTime, 1e-4f), speed = MathF.Abs(d) / dt;
        _fastest = speed < 1f ? 0f : Math.Max(_fastest, speed);

        // the segment boundaries lie half a segment either side of each segment's centre
        float seg = 360f / Math.Max(1, segments);
        int crossed = Math.Abs((int)MathF.Floor((_angle + seg / 2f) / seg) - (int)MathF.Floor((before + seg / 2f) / seg));
        bool slowing = speed < 0.97f * _fastest;
        passed += crossed;
        // every boundary ticks, however close two come (two in one step at a fast spin)
        for (int i = 0; i < Math.Min(crossed, 3); i++) Sfx.Play(slowing ? SoundUses.WheelTickSlowing : SoundUses.WheelTick, merge: false);

        if (_whirr == null) return;
        float k = Math.Clamp(speed / fullSpeed, 0f, 1.2f);
        if (!GameSettings.SoundOn || k < 0.02f) { if (_whirr.isPlaying) _whirr.Stop(); return; }
        _whirr.volume = SoundUses.WheelWhirr.Volume * MathF.Min(1f, k * k);
        _whirr.pitch = 0.6f + 0.4f * k;
        if (!_whirr.isPlaying) _whirr.Play();
    }
}

/// <summary>Home page: opens the spin wheel page (scene 10) behind the "Loading..." overlay.</summary>
public sealed class spin_load : Component
{
    public SceneLoad ao;

    public void SpinLoad() => ao = Navigator.Go("SpinButton", SceneIds.Home) ?? ao;

    public override void OnGui() => MenuLoading.Draw(ao);
}

/// <summary>The post-race spin page's way out: home, or back to the page the race was started from.</summary>
public sealed class HomePage : Component
{
    public int buildIndex;
    public SceneLoad ao;
    public string myFont;
    public Color32 myColor = new(255, 196, 40);

    public override void OnLoad()
    {
        buildIndex = Prefs.GetInt("activeSceneIndex");
        myFont = MenuLoading.PageFont();
    }

    public void On_click_Home() => ao = Navigator.Go("HomeButton", SceneIds.SpinWheelAfterRace) ?? ao;

    /// <summary>Back to the page the race was started from (the navigator's way back of this page).</summary>
    public void SpinWheelLeagueClick() => ao = Navigator.Back(SceneIds.SpinWheelAfterRace) ?? ao;

    public override void OnGui() => MenuLoading.DrawStyled(myFont, myColor, ao);
}
