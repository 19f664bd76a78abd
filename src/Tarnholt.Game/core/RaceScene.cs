// The race scene's builder: camera, pedals, race controller, bikes, roads, trigger volumes and screens.
using System.Numerics;
using Tarnholt.Game.Content;
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>Builds a race scene: camera and pedals, the race controller with its bikes and roads,
/// the lanes, the clean-up volume, the finish point, sky and light, and the HUD.</summary>
public static class RaceScene
{
    public static readonly Vector3 DrivingCameraPos = new(0f, 0.36f, 0.12f);
    public static readonly Vector3 DrivingCameraEuler = new(14f, 0f, 0f);
    /// <summary>The driving view's field of view at cruising speed (it widens a little at speed).</summary>
    public const float DrivingFov = 48f;

    /// <summary>Distance of the finish line in races that have one (world units ahead of the bike).</summary>
    public static float FinishDistance(string scene) => LevelTable.For(scene).finish;

    public static void Build(string scene)
    {
        RenderSettings.Reset();
        RenderSettings.fogStart = 4.5f;
        RenderSettings.fogEnd = 11f;
        RenderSettings.fogColor = new Color32(196, 214, 232);
        RenderSettings.ambient = new Color32(118, 128, 150);
        Engine.Current.physics.groundY = 0f;

        // camera with its pedals
        var camGo = new GameObject("Main Camera");
        camGo.transform.position = DrivingCameraPos;
        camGo.transform.eulerAngles = DrivingCameraEuler;
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = DrivingFov; cam.nearClipPlane = 0.05f; cam.farClipPlane = 80f;
        cam.backgroundColor = RenderSettings.fogColor;
        camGo.AddComponent<CameraController>();
        camGo.AddComponent<BikeInView>();
        camGo.AddComponent<SpeedStreaks>();
        Pedal("Brake", camGo.transform, new Vector2(4.6f, 4.6f));
        Pedal("Accelerator", camGo.transform, new Vector2(5.2f, 5.2f));
        var leftHint = HintSprite("Left", camGo.transform, "Left");
        leftHint.AddComponent<AdjustSpriteLeft>();
        var rightHint = HintSprite("Right", camGo.transform, "Right");
        rightHint.AddComponent<AdjustSpriteRight>();

        // sky
        var sky = new GameObject("Sky");
        var skyMr = sky.AddComponent<MeshRenderer>();
        skyMr.mesh = EnvironmentModels.SkyDome();
        skyMr.material = new Material(Color32.White) { unlit = true, fog = false, background = true };

        // lanes
        var lanes = new GameObject("Lanes");
        var points = new GameObject("GenerationPoints");
        for (int i = 0; i < 4; i++)
        {
            var lane = new GameObject($"Lane{i + 1}", lanes.transform);
            lane.transform.localPosition = new Vector3(RaceGeometry.LaneX[i], 0, 0);
            // kept outside the lane: a lane's child count is its traffic count
            var gen = new GameObject($"GenerationPoint{i + 1}", points.transform);
            gen.transform.localPosition = new Vector3(RaceGeometry.LaneX[i], RaceGeometry.SpawnHeight, RaceGeometry.SpawnAhead);
            Component spawner = (i + 1) switch
            {
                1 => lane.AddComponent<Lane1TrafficController>(),
                2 => lane.AddComponent<Lane2TrafficController>(),
                3 => lane.AddComponent<Lane3TrafficController>(),
                _ => lane.AddComponent<Lane4TrafficController>(),
            };
            switch (spawner)
            {
                case Lane1TrafficController l: l.vehicleGenerationPoint = gen; break;
                case Lane2TrafficController l: l.vehicleGenerationPoint = gen; break;
                case Lane3TrafficController l: l.vehicleGenerationPoint = gen; break;
                case Lane4TrafficController l: l.vehicleGenerationPoint = gen; break;
            }
        }

        // clean-up volume just behind the camera
        var boundary = new GameObject("DestroyByBoundary");
        boundary.transform.position = new Vector3(0, 0.1f, -0.6f);
        var bb = boundary.AddComponent<BoxCollider>();
        bb.isTrigger = true; bb.size = new Vector3(20f, 1.2f, 0.4f);
        boundary.AddComponent<Rigidbody>().isKinematic = true;
        boundary.AddComponent<DestroyByBoundary>();

        // wheels of the traffic spin around the bike
        var activator = new GameObject("Activator");
        activator.transform.position = new Vector3(0, 0.1f, 3f);
        var ac = activator.AddComponent<BoxCollider>();
        ac.isTrigger = true; ac.size = new Vector3(20f, 1f, 0.1f);
        // a body of its own, so that coins (which have none) report passing it
        activator.AddComponent<Rigidbody>(b => { b.isKinematic = true; b.useGravity = false; });

        // close passes: a narrow volume riding just behind the bike
        var close = new GameObject("ClosePass");
        close.transform.position = new Vector3(0, 0.09f, RaceGeometry.BikeZ - 0.06f);
        var cc = close.AddComponent<BoxCollider>();
        cc.isTrigger = true; cc.size = new Vector3(RaceGeometry.BikeWidth + 2f * RaceGeometry.ClosePassGap, 0.16f, 0.12f);
        close.AddComponent<Rigidbody>().isKinematic = true;
        close.AddComponent<ClosePass>().addedTimer = AddedTime();

        // the clean-up volumes further ahead and behind
        var behind = new GameObject("DestroyVehicles");
        behind.transform.position = new Vector3(0, 0.1f, -4f);
        var dv = behind.AddComponent<BoxCollider>(); dv.isTrigger = true; dv.size = new Vector3(20f, 2f, 1f);
        behind.AddComponent<Rigidbody>().isKinematic = true;
        behind.AddComponent<DestroyVehicles>();
        // ahead, just beyond the spawn points (a fresh vehicle never touches them): traffic that outruns the
        // bike goes while it brakes or coasts, and for good once it is further ahead still
        var ahead = new GameObject("DestroyCars");
        ahead.transform.position = new Vector3(0, 0.1f, (RaceGeometry.SpawnAhead + 1f + RaceGeometry.AheadCleanUpZ - 0.5f) * 0.5f);
        var dc = ahead.AddComponent<BoxCollider>(); dc.isTrigger = true; dc.size = new Vector3(20f, 2f, RaceGeometry.AheadCleanUpZ - 0.5f - (RaceGeometry.SpawnAhead + 1f));
        ahead.AddComponent<Rigidbody>().isKinematic = true;
        ahead.AddComponent<DestroyCars>();
        var farAhead = new GameObject("DestroyVehiclesAhead");
        farAhead.transform.position = new Vector3(0, 0.1f, RaceGeometry.AheadCleanUpZ);
        var dva = farAhead.AddComponent<BoxCollider>(); dva.isTrigger = true; dva.size = new Vector3(20f, 2f, 1f);
        farAhead.AddComponent<Rigidbody>().isKinematic = true;
        farAhead.AddComponent<DestroyVehicles>();

        // the finish line, carried towards the bike with the road (the clock-only missions have none)
        GameObject finish = null;
        if (LevelTable.For(scene).HasFinish)
        {
            finish = new GameObject("FinishPoint");
            finish.transform.position = new Vector3(0, 0.2f, RaceGeometry.BikeZ + FinishDistance(scene));
            var fc = finish.AddComponent<BoxCollider>();
            fc.isTrigger = true; fc.size = new Vector3(3f, 0.6f, 0.2f);
            finish.AddComponent<road_control>();
            Templates.MeshChild("M_Finish_Line", finish.transform, EnvironmentModels.FinishLine(), Templates.Lit, new Vector3(0, -0.2f, 0));
        }

        // HUD and controller
        var hud = Hud.Build(scene);
        var gcGo = new GameObject("GameController");
        var gc = gcGo.AddComponent<GameController>();
        gc.lanes = lanes;
        gc.spriteObj = hud.countdownRing;
        gc.labelObj = hud.countdownLabel;
        gc.targetLabel = hud.objective;
        gc.players = BikeTemplates.Bikes();
        gc.roadParent = RoadTemplates.Roads();
        gc.replay = hud.replay;
        var tween = hud.objective.GetComponent<TweenScale>();
        tween.onFinished.Add(new EventDelegate(gc, nameof(GameController.HideTagetPopUp)));
        hud.cameraButton.onClick.Add(new EventDelegate(camGo.GetComponent<CameraController>(), nameof(CameraController.CameraButtonClick)));
        camGo.AddComponent<CameraKey>();

        var speedo = hud.root.AddComponent<SpeedoMeter>();
        speedo.speedoMeterObj = hud.dial;
        speedo.speedLabelObj = hud.speedLabel;

        PauseScreen.Pause(hud);
        PauseScreen.Hints(hud, hud.root);
        ReplayWatch.Build(hud);
        LevelFailed.Build(hud.root.transform, speedo, scene);
        if (scene != SceneIds.EndlessName) MissionHud.Build(scene, hud, finish);
        CollectablesScene.Build(scene, hud);
        PowerUpsPanel.Build(hud);
        GhostScene.Build(hud);
        ShopScreen.Build(hud);
        SpinWheelScenes.BuildRaceWindow(hud);

        var ads = new GameObject("AdMobManager");
        ads.AddComponent<AdMobManager>();
    }

    /// <summary>
    /// The close-pass label template, null until the first race is built and then reused by later
    /// ones.
    /// </summary>
    static GameObject _addedTime;

    /// <summary>The pop-up released by a close pass: large under the bike, counting a chain of passes; it pops in,
    /// holds, fades and removes itself.</summary>
    static GameObject AddedTime()
    {
        if (_addedTime != null) return _addedTime;
        var t = GameObject.CreateTemplate("AddedTimer");
        t.layer = 5;
        t.transform.position = new Vector3(0, ClosePassPopup.Lowest, 0);
        var l = t.AddComponent<UILabel>();
        l.text = ClosePassPopup.TextFor(1); l.fontSize = 58; l.color = new Color32(255, 214, 40); l.font = Ui.Display; l.width = 2f * ClosePassPopup.HalfWidth; l.height = 66; l.depth = 40;
        l.outline = true; l.outlineColor = new Color32(40, 24, 0, 230);
        var pop = t.AddComponent<TweenScale>();
        pop.from = new Vector3(1.45f, 1.45f, 1f); pop.to = Vector3.One; pop.duration = 0.18f;
        var fade = t.AddComponent<TweenAlpha>();
        fade.from = 1f; fade.to = 0f; fade.duration = 0.5f; fade.delay = 0.8f; fade.easeOut = false;
        var d = t.AddComponent<DestroyAddedTime>();
        fade.onFinished.Add(new EventDelegate(d, nameof(DestroyAddedTime.DestroyAddedTimeObject)));
        t.AddComponent<ClosePassPopup>();
        t.AddComponent<PlayOnLoad>();
        return _addedTime = t;
    }

    static void Pedal(string name, Transform cam, Vector2 size)
    {
        var go = new GameObject(name, cam);
        go.transform.localScale = new Vector3(0.01f, 0.01f, 0.01f);
        // Both pedals get this same centred spot below the view; their sides are not decided here.
        // The position is local to the camera, so they move with it.
        go.transform.localPosition = new Vector3(0, -0.1f, 0.31f);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.size = size;
        var bc = go.AddComponent<BoxCollider>();
        bc.size = new Vector3(5, 3, 0.2f);
        go.AddComponent<AdjustBrakePostion>();
        go.AddComponent<PedalLook>();
    }

    /// <summary>
    /// Returns the object so that the caller can add the left or right adjuster. No local position
    /// is set here.
    /// </summary>
    static GameObject HintSprite(string name, Transform cam, string sprite)
    {
        var go = new GameObject(name, cam);
        go.transform.localScale = new Vector3(0.01f, 0.01f, 0.01f);
        var sr = go.AddComponent<SpriteRenderer>();
        // RaceWarmUp loads "Left" and "Right" ahead under these same names, so renaming a sprite
        // means changing its list too.
        sr.sprite = Resources.Load<Sprite>(sprite);
        sr.size = new Vector2(3, 3);
        var bc = go.AddComponent<BoxCollider>();
        bc.size = new Vector3(3, 3, 0.2f);
        return go;
    }
}
