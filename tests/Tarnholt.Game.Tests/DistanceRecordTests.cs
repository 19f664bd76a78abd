// Tests of the Endless distance record: kept to the metre, shown as the HUD shows a ride, read from an older store.
using Tarnholt.Game;
using Tarnholt.Platform;

namespace Tarnholt.Game.Tests;

/// <summary>
/// Rides an Endless race headlessly, forces the distance and the crash by hand, then compares the
/// record labels and the stored values. The record lives under two keys: whole kilometres in
/// MaxDist and metres in MaxDistMetres, which an older store lacks.
/// </summary>
public class DistanceRecordTests
{
    /// <summary>
    /// Columns are the stored kilometres and metres (null leaves the key unset), the ride in
    /// metres, the best label, then both keys afterwards (null: metres still absent). With 3 km
    /// stored, 1700 m stays below 3000, so no metres are written; 3450 m beats it and reads 3.4,
    /// cut down rather than rounded.
    /// </summary>
    [Theory]
    // a first ride of 1.7 km: the record beside it reads 1.7 km too, not 1 km
    [InlineData(null, null, 1700, "1.7 KM", 1, 1700)]
    // an older store keeps whole kilometres only: its record reads as whole kilometres until a ride beats it
    [InlineData(3, null, 1700, "3.0 KM", 3, null)]
    [InlineData(3, null, 3450, "3.4 KM", 3, 3450)]
    // a shorter ride leaves the record as it was
    [InlineData(2, 2950, 2100, "2.9 KM", 2, 2950)]
    [InlineData(0, 0, 12345, "12.3 KM", 12, 12345)]
    public void TheFailedScreenShowsTheRecordAsTheHudShowsTheRide(int? km, int? metres, int ride, string best, int kmAfter, int? metresAfter)
    {
        var r = Race.Start(SceneIds.EndlessName, p =>
        {
            if (km is int k) p.SetInt(Keys.MaxDist, k);
            if (metres is int m) p.SetInt(Keys.MaxDistMetres, m);
        }).Ride();
        // The meter is switched off so that its own update cannot replace the distance set by
        // hand.
        r.Find<SpeedoMeter>().enabled = false;
        SpeedoMeter.distance = ride;
        r.Step();
        GameController.isLevelFailed = true;
        r.Step();
        var lf = r.Find<LevelFailed>();
        Assert.Equal(SpeedoMeter.DistanceText(ride), lf.positionLabel.text);
        Assert.Equal(best, lf.levelBestCah.GetComponent<UILabel>().text);
        Assert.Equal(kmAfter, r.e.prefs.GetInt(Keys.MaxDist));
        Assert.Equal(metresAfter != null, r.e.prefs.HasKey(Keys.MaxDistMetres));
        if (metresAfter is int ma) Assert.Equal(ma, r.e.prefs.GetInt(Keys.MaxDistMetres));
    }

    [Theory]
    [InlineData("Mode", "EndlessButtonValue")]
    [InlineData("EndlessMode", "OneWayButtonValue")]
    [InlineData("EndlessMode", "TwoWayButtonValue")]
    public void TheMenusShowTheRecordToATenthOfAKilometre(string page, string label)
    {
        var r = Race.Start(page, p => p.SetInt(Keys.MaxDistMetres, 1750));
        r.Step(2);
        Assert.Equal("BEST 1.7 KM", GameObject.Find(label).GetComponent<UILabel>().text);
        // The labels follow the store on the next step, without reloading the page. Zero metres
        // and no kilometres count as no record; a later 4 in MaxDist is used although the metres
        // key still holds 0.
        r.e.prefs.SetInt(Keys.MaxDistMetres, 0);
        r.Step();
        Assert.Equal("NO RECORD YET", GameObject.Find(label).GetComponent<UILabel>().text);
        r.e.prefs.SetInt(Keys.MaxDist, 4);
        r.Step();
        Assert.Equal("BEST 4.0 KM", GameObject.Find(label).GetComponent<UILabel>().text);
    }
}

public class DistanceShownTests
{
    [Fact]
    public void TheDistanceCountsRacingTimeOnly()
    {
        var r = Race.Start("Endless").Ride();
        r.Step(200);
        Assert.True(SpeedoMeter.speed_kmph > 50f);
        var pc = r.Find<PauseController>();
        pc.OnPauseClick();
        r.Step(2);
        int atPause = SpeedoMeter.distance;
        Assert.True(atPause > 0);
        // These 700 steps run while paused, so an unchanged distance shows that paused time adds
        // nothing.
        r.Step(35 * 20);
        Assert.Equal(atPause, SpeedoMeter.distance);
        pc.OnResumeClick();
        r.Step(40);
        Assert.True(SpeedoMeter.distance > atPause);
    }

    /// <summary>
    /// Each distance is cut to a tenth and the record to whole kilometres: 999 m reads 0.9 KM and
    /// stores 0.
    /// </summary>
    [Theory]
    [InlineData(4950, "4.9 KM", 4)]
    [InlineData(12345, "12.3 KM", 12)]
    [InlineData(999, "0.9 KM", 0)]
    public void TheHudAndTheFailedScreenShowTheSameDistance(int metres, string shown, int record)
    {
        var r = Race.Start("Endless").Ride();
        r.Find<SpeedoMeter>().enabled = false;
        SpeedoMeter.distance = metres;
        r.Step();
        var hud = GameObject.Find("DistanceLabel").GetComponent<UILabel>();
        Assert.Equal(shown, hud.text);
        GameController.isLevelFailed = true;
        r.Step();
        Assert.Equal(shown, r.Find<LevelFailed>().positionLabel.text);
        Assert.Equal(record, r.e.prefs.GetInt("MaxDist"));
    }
}
