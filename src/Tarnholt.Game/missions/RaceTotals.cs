// The lifetime totals and per-race bests that the records page lists, tallied as each race is ridden.
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>Tallies a race into the store's lifetime totals (races, distance, close passes, crashes, shields used,
/// racing time) and keeps the bests that the result screens don't: the fastest finish of each race and the longest
/// ride of each Endless mode. A race counts once it has started; what it rode is added when it ends or is left.
/// A replay tallies as its race did, into the replay's own copy of the store that is dropped at its end.</summary>
public sealed class RaceTotals : Component
{
    string _scene, _race;
    bool _started, _added, _shielded;
    float _seconds, _units;
    int _shields;

    public override void OnStart()
    {
        _scene = Scenes.activeName;
        _race = Ghosts.RaceOf(_scene);
    }

    public override void OnLateUpdate()
    {
        if (_added) return;
        bool racing = GameController.isStartNow && !GameController.isPaused && !GameController.isLevelComplete && !GameController.isLevelFailed;
        if (racing)
        {
            if (!_started) { _started = true; Add(Keys.RacesRidden, 1); }
            // racing time counts logic steps, so that a race reads the same however fast it was drawn
            _seconds += GameSetup.FixedStep;
            // the road scrolls by a fifth of the bike's speed each racing step
            _units += PlayerController.player_speed / 5f;
            if (PlayerController.isGotShield && !_shielded) _shields++;
            _shielded = PlayerController.isGotShield;
        }
        if (GameController.isLevelComplete || GameController.isLevelFailed) Tally();
    }

    /// <summary>A race left from the pause panel still adds what it rode.</summary>
    public override void OnDestroyed()
    {
        if (_started && !_added) Tally();
    }

    void Tally()
    {
        _added = true;
        if (!_started) return;
        Add(Keys.MetresRidden, (int)MathF.Round(_units * GhostRun.MetresPerUnit));
        Add(Keys.ClosePassesTotal, ClosePass.countClosePass);
        Add(Keys.ShieldsUsed, _shields);
        Add(Keys.PlaySeconds, (int)MathF.Round(_seconds));
        if (PlayerController.isDestroyPlayer) Add(Keys.Crashes, 1);
        if (GameController.isLevelComplete)
        {
            int tenths = Math.Max(1, (int)MathF.Round(_seconds * 10f));
            int best = Prefs.GetInt(Keys.BestTime(_scene));
            if (best <= 0 || tenths < best) Prefs.SetInt(Keys.BestTime(_scene), tenths);
        }
        if (Ghosts.KindOf(_race) == Ghosts.Kind.Distance && SpeedoMeter.distance > Prefs.GetInt(Keys.BestDistance(_race)))
            Prefs.SetInt(Keys.BestDistance(_race), SpeedoMeter.distance);
        Prefs.Save();
    }

    /// <summary>Add to a lifetime total; it stops at the largest value the store holds.</summary>
    static void Add(string key, int n)
    {
        if (n <= 0) return;
        long v = Math.Max(0, Prefs.GetInt(key)) + (long)n;
        Prefs.SetInt(key, (int)Math.Min(int.MaxValue, v));
    }
}
