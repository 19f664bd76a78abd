// The desktop's ads service: house adverts for Tarnholt itself, and their overlay card.
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>The desktop's ads service: house adverts for Tarnholt itself. An advert is "loaded" a moment
/// after it is requested; both kinds are a full-screen card the player closes at once (Escape, B or its close
/// button). A rewarded video is the same card: it pays nothing. Switched off (for the run, or by the house
/// adverts setting), every load fails.</summary>
public sealed class HouseAds : IAdsService
{
    public const float LoadSeconds = 1.5f;
    /// <summary>Switched off for the whole run (<c>--no-ads</c>).</summary>
    public readonly bool offForRun;
    public int shownInterstitials, shownRewarded;
    public static HouseAds Current;

    public HouseAds(bool off) { offForRun = off; Current = this; }

    /// <summary>No advert loads or shows: switched off for the run, or by the setting.</summary>
    public bool off => offForRun || Engine.Current is { } e && DesktopSettings.Get(e.settings, DesktopSettings.HouseAds) == 0;

    /// <summary>
    /// Completion is reported synchronously, before Initialize returns.
    /// </summary>
    public void Initialize(Action onComplete) => onComplete?.Invoke();
    public IInterstitialAd CreateInterstitial(string id) => new Card(this, false);
    public IRewardedAd CreateRewarded(string id) => new Card(this, true);

    static readonly string[] Lines =
    {
        "TARNHOLT SUPER FINAL\nFour leagues. Forty races. One highway.",
        "GO ENDLESS\nTwo-way traffic. How far can you ride?",
        "NEW BIKE IN THE GARAGE\nThe superbike waits for 5000 coins.",
    };

    sealed class Card : IInterstitialAd, IRewardedAd
    {
        readonly HouseAds _svc;
        readonly bool _rewarded;
        /// <summary>
        /// Until Load sets a real time, this value keeps IsLoaded false.
        /// </summary>
        float _readyAt = float.MaxValue;
        bool _shown;
#pragma warning disable CS0067 // a house advert never sends the player out of the game
        public event Action OnLoaded, OnOpening, OnClosed, OnLeavingApplication, OnUserEarnedReward;
#pragma warning restore CS0067
        public event Action<string> OnFailedToLoad;

        public Card(HouseAds svc, bool rewarded) { _svc = svc; _rewarded = rewarded; }

        public void Load()
        {
            // The failure is raised synchronously and _readyAt stays at its maximum, so the card
            // never becomes ready.
            if (_svc.off) { OnFailedToLoad?.Invoke("adverts are switched off"); return; }
            _readyAt = Time.time + LoadSeconds;
            var e = Engine.Current;
            // The timer only announces readiness; IsLoaded goes by the clock. Without a current
            // engine OnLoaded is not raised, yet the card still becomes ready after LoadSeconds.
            // For a load at 10 s, that is at 11.5 s.
            e?.Timers.AddDelayedPublic(LoadSeconds, () => { if (!_shown) OnLoaded?.Invoke(); });
        }

        /// <summary>
        /// A card is good for one showing: once _shown is set it never reads as loaded again, and a
        /// new card has to be created.
        /// </summary>
        public bool IsLoaded() => !_svc.off && !_shown && Time.time >= _readyAt;

        public void Show()
        {
            if (!IsLoaded()) return;
            _shown = true;
            if (_rewarded) _svc.shownRewarded++; else _svc.shownInterstitials++;
            OnOpening?.Invoke();
            // The counters were raised just above, so the texts rotate starting from the second:
            // the first advert gives 1 % 3 = 1, the second 2, the third 3 % 3 = 0. Both kinds of
            // advert share the rotation.
            HouseAdOverlay.Open(_rewarded, Lines[(_svc.shownInterstitials + _svc.shownRewarded) % Lines.Length], () =>
            {
                // The reward is raised before the close event, so a listener to both hears of it
                // first.
                if (_rewarded) OnUserEarnedReward?.Invoke();
                OnClosed?.Invoke();
            });
        }
    }
}

/// <summary>Draws the house advert card over everything and blocks the UI underneath until closed.</summary>
public sealed class HouseAdOverlay : Component
{
    static HouseAdOverlay _instance;
    string _text;
    Action _closed;
    public bool isOpen;

    /// <summary>Show the card; a rewarded video's card is the same as any other's (it pays nothing, so it
    /// promises nothing).</summary>
    public static void Open(bool rewarded, string text, Action closed)
    {
        if (_instance == null || !_instance.gameObject.IsAlive)
        {
            var go = new GameObject("HouseAdOverlay");
            GameObject.DontDestroyOnLoad(go);
            _instance = go.AddComponent<HouseAdOverlay>();
        }
        _instance._text = text; _instance._closed = closed; _instance.isOpen = true;
        Engine.Current.ui.modal = true;
    }

    public static bool Showing => _instance != null && _instance.gameObject.IsAlive && _instance.isOpen;

    /// <summary>The badge every advert card carries.</summary>
    public const string AdMark = "Ad";
    /// <summary>The card's close button, which works from the moment the card shows.</summary>
    public const string CloseText = "Close  X";

    /// <summary>The close button's rectangle in screen pixels.</summary>
    public static (float x, float y, float w, float h) CloseRect(int w, int h) => (w - w / 5 - 20, 20, w / 5, h / 10);

    public override void OnUpdate()
    {
        if (!isOpen) return;
        if (Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.PadA) || Input.GetKeyDown(Key.PadB)) Close();
    }

    void Close()
    {
        isOpen = false;
        Engine.Current.ui.modal = false;
        // The callback is taken out of the field before it runs, so it runs once per card, and a
        // card opened from within it keeps its own callback. The open and modal flags are reset
        // first for the same reason.
        var c = _closed; _closed = null;
        c?.Invoke();
    }

    public override void OnGui()
    {
        if (!isOpen) return;
        int w = Screen.width, h = Screen.height;
        var keepFont = Gui.font; var keepColor = Gui.color; int keepSize = Gui.buttonFontSize;
        Gui.font = "FasterOne-Regular"; Gui.color = new Color32(255, 210, 60); Gui.buttonFontSize = Math.Max(18, w / 24);
        // an opaque card: deep blue sky over the road, the advert's headline in the middle
        Gui.Box(0, 0, w, h, new Color32(14, 24, 48), new Color32(40, 18, 30));
        Gui.Box(0, h * 0.68f, w, h * 0.32f, new Color32(34, 36, 42), new Color32(20, 20, 24));
        for (int i = 0; i < 6; i++) Gui.Box(w * 0.5f - w * 0.006f, h * (0.70f + i * 0.05f), w * 0.012f, h * 0.03f, new Color32(230, 200, 60));
        Gui.color = new Color32(255, 210, 60);
        Gui.Box(0, h * 0.12f, w, h * 0.16f, new Color32(0, 0, 0, 1), default, "TARNHOLT", Math.Max(24, w / 9));
        Gui.color = Color32.White;
        Gui.Box(0, h * 0.34f, w, h * 0.3f, new Color32(0, 0, 0, 1), default, _text, Math.Max(16, w / 30));
        // marked plainly as an advert, across from its close button
        float bh = MathF.Max(22f, h * 0.05f);
        Gui.font = null; Gui.color = new Color32(20, 20, 24);
        Gui.Box(20, 20 + (h / 10f - bh) / 2f, bh * 1.8f, bh, new Color32(255, 210, 60), default, AdMark, (int)(bh * 0.62f));
        Gui.font = "FasterOne-Regular";
        Gui.buttonFontSize = Math.Max(14, w / 48);
        Gui.color = Color32.White;
        var (cx, cy, cw, ch) = CloseRect(w, h);
        if (Gui.Button(cx, cy, cw, ch, CloseText)) Close();
        Gui.font = keepFont; Gui.color = keepColor; Gui.buttonFontSize = keepSize;
    }
}
