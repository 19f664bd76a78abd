// The desktop's ads service: house adverts for Tarnholt itself, and their overlay card.
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>The desktop's ads service: house adverts for Tarnholt itself. An advert is "loaded" a moment
/// after it is requested; an interstitial is a full-screen card that can be closed after 2 s, a rewarded
/// video a card with a 5-second countdown. Switched off, every load fails.</summary>
public sealed class HouseAds : IAdsService
{
    public const float LoadSeconds = 1.5f;
    public readonly bool off;
    public int shownInterstitials, shownRewarded;
    public static HouseAds Current;

    /// <summary>
    /// The latest service constructed becomes Current, replacing any earlier one.
    /// </summary>
    public HouseAds(bool off) { this.off = off; Current = this; }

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
    bool _rewarded;
    string _text;
    Action _closed;
    float _openedAt;
    public bool isOpen;

    public static void Open(bool rewarded, string text, Action closed)
    {
        // One overlay object serves every card. It is created on first use, survives scene
        // changes, and is built again if it was destroyed.
        if (_instance == null || !_instance.gameObject.IsAlive)
        {
            var go = new GameObject("HouseAdOverlay");
            GameObject.DontDestroyOnLoad(go);
            _instance = go.AddComponent<HouseAdOverlay>();
        }
        _instance._rewarded = rewarded; _instance._text = text; _instance._closed = closed;
        _instance._openedAt = Time.time; _instance.isOpen = true;
        // Set here and cleared in Close; the two must stay paired, or the UI underneath remains
        // blocked after the card has gone.
        Engine.Current.ui.modal = true;
    }

    public static bool Showing => _instance != null && _instance.gameObject.IsAlive && _instance.isOpen;

    float Wait => _rewarded ? 5f : 2f;
    /// <summary>The badge every advert card carries.</summary>
    public const string AdMark = "Ad";

    public override void OnUpdate()
    {
        if (!isOpen) return;
        // Keys pressed before the wait is over are ignored, not remembered, so the player must
        // press again once closing is allowed.
        if (Time.time - _openedAt >= Wait && (Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.PadA) || Input.GetKeyDown(Key.PadB))) Close();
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
        // The Gui settings are shared with whatever else draws, so they are saved here and put
        // back on the last line, including when the close button was pressed in this pass.
        var keepFont = Gui.font; var keepColor = Gui.color; int keepSize = Gui.buttonFontSize;
        Gui.font = "FasterOne-Regular"; Gui.color = new Color32(255, 210, 60); Gui.buttonFontSize = Math.Max(18, w / 24);
        // an opaque card: deep blue sky over the road, the advert's headline in the middle
        Gui.Box(0, 0, w, h, new Color32(14, 24, 48), new Color32(40, 18, 30));
        Gui.Box(0, h * 0.68f, w, h * 0.32f, new Color32(34, 36, 42), new Color32(20, 20, 24));
        // Six dashes down the middle form the road's centre line, each 3% of the height at 5%
        // steps: the first starts at 70% and the last ends at 98%, inside the road band that
        // begins at 68%.
        for (int i = 0; i < 6; i++) Gui.Box(w * 0.5f - w * 0.006f, h * (0.70f + i * 0.05f), w * 0.012f, h * 0.03f, new Color32(230, 200, 60));
        Gui.color = new Color32(255, 210, 60);
        Gui.Box(0, h * 0.12f, w, h * 0.16f, new Color32(0, 0, 0, 1), default, "TARNHOLT", Math.Max(24, w / 9));
        Gui.color = Color32.White;
        Gui.Box(0, h * 0.34f, w, h * 0.3f, new Color32(0, 0, 0, 1), default, _text, Math.Max(16, w / 30));
        // marked plainly as an advert, across from its close button
        float bh = MathF.Max(22f, h * 0.05f);
        Gui.font = null; Gui.color = new Color32(20, 20, 24);
        // The badge is centred on the close button's height: at h = 720 the button is 72 high and
        // the badge 36, so it starts at 20 + 18 = 38.
        Gui.Box(20, 20 + (h / 10f - bh) / 2f, bh * 1.8f, bh, new Color32(255, 210, 60), default, AdMark, (int)(bh * 0.62f));
        Gui.font = "FasterOne-Regular";
        // Remaining seconds, rounded up for the label: a rewarded card opened 3.2 s ago has 1.8
        // left and reads "Reward in 2".
        float left = Wait - (Time.time - _openedAt);
        Gui.buttonFontSize = Math.Max(14, w / 48);
        Gui.color = Color32.White;
        // While time remains the button's result is discarded, so it serves as a countdown label
        // and a click does nothing.
        if (left > 0) Gui.Button(w - w / 5 - 20, 20, w / 5, h / 10, _rewarded ? $"Reward in {MathF.Ceiling(left):0}" : $"Close in {MathF.Ceiling(left):0}");
        else if (Gui.Button(w - w / 5 - 20, 20, w / 5, h / 10, "Close  X")) Close();
        Gui.font = keepFont; Gui.color = keepColor; Gui.buttonFontSize = keepSize;
    }
}
