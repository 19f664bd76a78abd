// The race's content built ahead while the home page idles.
using Tarnholt.Game.Content;
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>Builds the race's content ahead while the home page idles, so that the first race loads about as fast
/// as later ones. The bike, road and traffic templates are plain data until a race copies them (meshes reach the
/// GPU when first drawn), so a worker thread builds them; anything that asks for one of them meanwhile waits for
/// it (<see cref="Join"/>). The pickups and pedal sprites go through the resource table, which belongs to the main
/// thread: they are built one at a frame. The clips the home page has not made yet render on worker threads of their
/// own (<see cref="SoundBank.RenderAhead"/>). It all starts a few frames into the home page, so that none of it holds
/// up the first frames drawn.</summary>
public sealed class RaceWarmUp : Component
{
    static readonly string[] Sprites = { "Brake", "Accelerator", "BrakeSafe", "AcceleratorSafe", "Left", "Right" };
    static Task _templates;
    [ThreadStatic] static bool _onWorker;
    static int _slice;
    /// <summary>Home page frames before the warm-up starts.</summary>
    const int WaitFrames = 3;
    int _frames;

    /// <summary>Everything is built.</summary>
    public static bool Done => _slice >= 6 + Sprites.Length && _templates is { IsCompleted: true };

    public override void OnUpdate()
    {
        // the first frames upload the page to the GPU (on a software one, on every core): the work waits for them
        if (++_frames <= WaitFrames) return;
        SoundBank.RenderAhead();
        StartTemplates();
        // the clips' renders allocate a lot, and their collections would land on top of a slice
        if (_slice < 6 + Sprites.Length && !SoundBank.RenderingAhead) Slice(_slice++);
    }

    /// <summary>Starts building the bike, road and traffic templates on a worker thread (once per process).</summary>
    public static void StartTemplates()
    {
        _templates ??= Task.Run(() =>
        {
            _onWorker = true;
            BikeTemplates.Bikes();
            RoadTemplates.Roads();
            foreach (var path in RaceGeometry.VehiclePaths) VehicleTemplates.Vehicle(path);
        });
    }

    /// <summary>Waits for the templates' worker if it is still building (a race that loads early, a test).</summary>
    public static void Join()
    {
        if (_onWorker || _templates == null) return;
        _templates.GetAwaiter().GetResult();
    }

    static void Slice(int i)
    {
        switch (i)
        {
            case 0: PickupTemplates.Coin(); break;
            case 1: PickupTemplates.Shield(); break;
            case 2: PickupTemplates.Booster(); break;
            case 3: PickupTemplates.Magnet(); break;
            case 4: PickupTemplates.GiftBox(); break;
            case 5: PickupTemplates.Ticket(); break;
            default: Resources.Load<Sprite>(Sprites[i - 6]); break;
        }
    }
}
