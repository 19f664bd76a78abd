// The race bike: speed model, top speeds, power-up countdowns, and what it touches (pickups, crashes, the finish).
using System.Numerics;
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>Lateral limits of the bike, in world x.</summary>
public sealed class PlayerScreenBoundary
{
    /// <summary>
    /// OnUpdate reads this pair twice: to notice the bike being steered off the road, and to clamp
    /// its x at the end of each frame.
    /// </summary>
    public float xMin = RaceGeometry.BikeXMin, xMax = RaceGeometry.BikeXMax;
}

/// <summary>The race bike: its speed model, the road-edge and booster top speeds, the three power-up
/// countdowns with their bars, the wheels and sounds, and what the bike touches (pickups, smashes,
/// crashes, the finish line).</summary>
public sealed class PlayerController : Component
{
    // shared race state
    public static float player_speed;
    /// <summary>
    /// Copy of max_player_speed for static readers, written at the start and when a boost begins or
    /// ends. The cut at the road edge does not reach it.
    /// </summary>
    public static float max_player_speed2;
    public static bool isAcceleratorPressed, isBrakePressed, isDestroyPlayer, isRoadEndsHere, isGotGiftBox;
    /// <summary>
    /// PowerUpsController sets isGotBooster and useBoosterNow together on a press. useBoosterNow
    /// drives the speed model and the countdown, while isGotBooster blocks a second press and keeps
    /// the power-up sound running. Both fall in the same frame when the boost ends.
    /// </summary>
    public static bool useBoosterNow, isGotShield, isGotBooster, isGotMagnet;
    public static int thisLevelCoins, thisLevelCash, countSmashedVehicles;
    /// <summary>
    /// Seconds elapsed, counted up from 0 for the shield, booster and magnet in that order,
    /// whatever the names suggest. The panel sets the matching one back to 0 on each press, so
    /// every power-up gets its full time.
    /// </summary>
    public static float t, boosterRemainedDuration, magnetDuration;

    // template values
    public GameObject character;
    public float max_player_speed = 0.55f;
    public float speed;
    public PlayerScreenBoundary playerBoundary = new();
    public int durationForBooster, durationForShield, durationForMagnet;
    public GameObject powerUpsParticle, coinParticle;
    public Transform[] wheels = new Transform[2];
    /// <summary>
    /// The top speed as it stood in OnStart. OnUpdate returns to it and compares max_player_speed
    /// with it for exact equality, so changing it during a race also affects when the boost is
    /// applied.
    /// </summary>
    public float savedMaxSpeed;
    public Rigidbody rigidBody;
    /// <summary>
    /// The rider's body parts, gathered in OnLoad. They stay kinematic until ThrowRider frees them,
    /// and BikeWreck gets them afterwards to stop them again.
    /// </summary>
    public List<Rigidbody> charRigid = new();
    public List<Collider> _collider = new();
    public bool isUnFreezed;
    /// <summary>
    /// The panel turns these into triggers while a boost or shield runs, so traffic is met in
    /// OnTriggerEnter rather than as a crash in OnCollisionEnter. The end of either power-up makes
    /// them solid again.
    /// </summary>
    public List<Collider> playerCollider = new();
    public GameObject shieldBar, boosterBar, magnetBar;
    public UISprite shieldSprite, boosterSprite, magnetBarSprite;
    public GameObject shieldProtectionLayer, boosterProtectionLayer;
    public AudioSource audioS, shieldBlastAudioS;
    public AudioClip powerClip, playerDestroyClip, shieldBlastClip;
    public MultiTouchScript multiTouchScript;

    public override void OnLoad()
    {
        AudioLoader();
        shieldBar = GameObject.Find("ShieldBar");
        boosterBar = GameObject.Find("BoosterBar");
        magnetBar = GameObject.Find("MagnetBar");
        shieldProtectionLayer = transform.FindDeep("Capsule")?.gameObject;
        boosterProtectionLayer = transform.FindDeep("BoosterLayer")?.gameObject;
        if (character != null)
        {
            charRigid = character.GetComponentsInChildren<Rigidbody>(true);
            _collider = character.GetComponentsInChildren<Collider>(true);
            // Kinematic parts with trigger colliders keep the rider from being moved by physics or
            // bumping into things while seated. ThrowRider undoes both.
            foreach (var b in charRigid) b.isKinematic = true;
            foreach (var c in _collider) c.isTrigger = true;
        }
    }

    public void AudioLoader()
    {
        powerClip = Resources.Load<AudioClip>("sound/ENERGY_POWER_ACTIVATED");
        playerDestroyClip = Resources.Load<AudioClip>("sound/CAR_CRASH2");
        shieldBlastClip = Resources.Load<AudioClip>("sound/BLAST");
        audioS = gameObject.AddComponent<AudioSource>();
        // The smash has its own source, so it can sound over a pickup. Pickup and crash share
        // audioS and swap its clip before each play, so the later one replaces the earlier.
        shieldBlastAudioS = gameObject.AddComponent<AudioSource>();
        shieldBlastAudioS.clip = shieldBlastClip;
        shieldBlastAudioS.volume = SoundUses.ShieldSmash.Volume;
        audioS.volume = SoundUses.Crash.Volume;   // the pickup sound plays at the same volume
    }

    public override void OnStart()
    {
        // Static state outlives the scene, so whatever the last race left must be cleared here or
        // the new one would begin with old coins, a crash flag or a running power-up.
        thisLevelCoins = thisLevelCash = countSmashedVehicles = 0;
        InstantiateFuelBottle.collectedFuels = 0;
        player_speed = 0f;
        magnetDuration = 0f;
        isAcceleratorPressed = isBrakePressed = isDestroyPlayer = isRoadEndsHere = false;
        isGotShield = isGotBooster = useBoosterNow = isGotMagnet = false;
        shieldProtectionLayer?.SetActive(false);
        boosterProtectionLayer?.SetActive(false);

        rigidBody = GetComponent<Rigidbody>();
        multiTouchScript = GetComponent<MultiTouchScript>();
        isUnFreezed = false;
        max_player_speed2 = max_player_speed;
        savedMaxSpeed = max_player_speed;
        playerCollider = gameObject.GetComponents<Collider>();
        // These replace any template values. OnUpdate ends the magnet at a literal 20 while its
        // bar is scaled by durationForMagnet, so change the two together.
        durationForBooster = 15; durationForShield = 15; durationForMagnet = 20;

        shieldSprite = FillSpriteOf(shieldBar);
        boosterSprite = FillSpriteOf(boosterBar);
        magnetBarSprite = FillSpriteOf(magnetBar);
        shieldBar?.SetActive(false);
        boosterBar?.SetActive(false);
        magnetBar?.SetActive(false);

        powerUpsParticle = transform.FindDeep("PowerUpsParticle")?.gameObject;
        coinParticle = transform.FindDeep("CoinParticle")?.gameObject;
        var w = new List<Transform>();
        // Takes the first two direct children tagged as wheels; deeper ones are not searched.
        foreach (var ch in transform.children) if (ch.gameObject.tag == Tags.Wheel && w.Count < 2) w.Add(ch);
        wheels = w.ToArray();
        isGotGiftBox = false;
        t = boosterRemainedDuration = magnetDuration = 0f;
    }

    static UISprite FillSpriteOf(GameObject bar)
    {
        if (bar == null) return null;
        // Prefers a sprite that has a fill, since the countdowns write fillAmount, and falls back
        // to the first sprite found. Inactive children are included, so a hidden bar works too.
        foreach (var s in bar.GetComponentsInChildren<UISprite>(true)) if (s.fill != FillKind.None) return s;
        return bar.GetComponentInChildren<UISprite>(true);
    }

    public override void OnUpdate()
    {
        float dt = Time.deltaTime;
        // coasting out after a lost race
        if (GameController.isLevelFailed && !isDestroyPlayer && GameController.isStartNow)
        {
            // Reached when the race is lost without a crash; after a crash BikeWreck moves the
            // bike instead. At a dt of 0.02 this takes 4% off the speed each frame, twice the rate
            // used after a win.
            player_speed = Mathx.Lerp(player_speed, 0f, 2f * dt);
            if (rigidBody != null) rigidBody.isKinematic = true;
            transform.position += new Vector3(0, 0, player_speed / 10f);
        }
        if (!GameController.isPaused && GameController.isStartNow && !GameController.isLevelFailed)
        {
            speed = player_speed;
            if (!isUnFreezed)
            {
                // Clears this one bit and keeps the other constraints. Sideways movement is thus
                // held until the first running frame, and isUnFreezed makes it happen once.
                if (rigidBody != null) rigidBody.constraints &= ~RigidbodyConstraints.FreezePositionX;
                isUnFreezed = true;
                isRoadEndsHere = false;
            }
            // Taken before the edge and boost code below changes max_player_speed, so the whole
            // frame works from one top speed.
            float M = max_player_speed;
            if (!GameController.isLevelComplete)
            {
                // The brake wins over the accelerator. Neither braking nor rolling aims at zero:
                // they ease towards 0.13 and 0.15, so a bike starting from 0 creeps forward with
                // no key held.
                if (isBrakePressed) player_speed = Mathx.Lerp(player_speed, 0.13f, 2f * dt);
                else if (!isAcceleratorPressed) player_speed = Mathx.Lerp(player_speed, 0.15f, dt);
                else if (!isDestroyPlayer && !isRoadEndsHere)
                {
                    // Each step is a share of the gap to M, so the pull weakens near the top. With
                    // M at 0.55 the bands change at about 0.183 and 0.367: at 0.10 the gain is
                    // 0.45 / 5 = 0.09 per second, at 0.30 it is 0.25 / 9, about 0.028. A boost
                    // closes the gap at half per second from any speed.
                    if (useBoosterNow) player_speed = Mathx.Lerp(player_speed, M, dt * 0.5f);
                    else if (player_speed < M / 3f) player_speed = Mathx.Lerp(player_speed, M, dt / 5f);
                    else if (player_speed < M / 1.5f) player_speed = Mathx.Lerp(player_speed, M, dt / 9f);
                    else player_speed = Mathx.Lerp(player_speed, M, dt / 6f);
                }
            }
            if (GameController.isLevelComplete)
            {
                player_speed = Mathx.Lerp(player_speed, 0f, dt);
                // A won race still runs this block, so the body is made kinematic and the script
                // alone rolls the bike out.
                if (rigidBody != null) rigidBody.isKinematic = true;
                transform.position += new Vector3(0, 0, player_speed / 10f);
            }
            // road edge
            float x = transform.position.X;
            bool left = multiTouchScript != null && multiTouchScript.isMoveToLeft;
            bool right = multiTouchScript != null && multiTouchScript.isMoveToRight;
            // Being at the limit is not enough, the bike must also be steered outwards. Without a
            // MultiTouchScript both directions are false and no edge is reported.
            bool e = !isRoadEndsHere && ((x <= playerBoundary.xMin && left) || (x >= playerBoundary.xMax && right));
            isRoadEndsHere = e;
            if (isRoadEndsHere && isAcceleratorPressed) player_speed = Mathx.Lerp(player_speed, M / 3f, dt);
            if (!isRoadEndsHere) max_player_speed = savedMaxSpeed;
            else if (SpeedoMeter.speed_kmph > 30f && !isDestroyPlayer && !isGotShield) max_player_speed = M - M / 3f;

            // The flag is tested first, so the countdown advances only while a shield is held.
            if (isGotShield && WaitForSeconds(durationForShield))
            {
                isGotShield = false;
                // Safe to do for all colliders because the panel refuses a shield during a boost
                // and a boost during a shield, so neither end can cut the other short.
                foreach (var c in playerCollider) c.isTrigger = false;
                shieldProtectionLayer?.SetActive(false);
                shieldBar?.SetActive(false);
            }
            if (isGotMagnet && DeactiveMagnet(20)) isGotMagnet = false;
            if (useBoosterNow && Wait_PlayerIsBoosted(durationForBooster))
            {
                isGotBooster = false;
                boosterBar?.SetActive(false);
                boosterProtectionLayer?.SetActive(false);
            }
            // Off the edge, max_player_speed has just been put back to savedMaxSpeed, so the
            // equality holds and the boost is added afresh each frame: 0.55 becomes 0.60 and never
            // piles up. It comes after the countdown, so a boost that has just ended is not added
            // again.
            if (useBoosterNow && max_player_speed == savedMaxSpeed)
            {
                max_player_speed += 0.05f;
                max_player_speed2 = max_player_speed;
                if (boosterProtectionLayer != null && !boosterProtectionLayer.activeSelf) boosterProtectionLayer.SetActive(true);
            }
            rotateWheels();
        }
        var p = transform.position;
        // Runs in every state, paused and crashed included, and writes the position only when x
        // was out of range.
        float cx = Mathx.Clamp(p.X, playerBoundary.xMin, playerBoundary.xMax);
        if (cx != p.X) transform.position = new Vector3(cx, p.Y, p.Z);
    }

    /// <summary>One step of the shield countdown.</summary>
    public bool WaitForSeconds(float seconds)
    {
        // The bar is drawn before the time is added, so it shows the state one step back. With 3
        // of 15 seconds gone the fill is 1 - 0.2 = 0.8.
        if (shieldSprite != null) shieldSprite.fillAmount = 1f - Mathx.InverseLerp(0f, durationForShield, t);
        t += Time.deltaTime;
        return seconds <= t;
    }

    /// <summary>One step of the magnet countdown.</summary>
    public bool DeactiveMagnet(float seconds)
    {
        if (magnetBarSprite != null) magnetBarSprite.fillAmount = 1f - Mathx.InverseLerp(0f, durationForMagnet, magnetDuration);
        magnetDuration += Time.deltaTime;
        return seconds <= magnetDuration;
    }

    /// <summary>One step of the booster countdown; ends the boost when the time is up.</summary>
    public bool Wait_PlayerIsBoosted(float seconds)
    {
        if (boosterSprite != null) boosterSprite.fillAmount = 1f - Mathx.InverseLerp(0f, durationForBooster, boosterRemainedDuration);
        boosterRemainedDuration += Time.deltaTime;
        if (seconds <= boosterRemainedDuration)
        {
            // Clearing the flag here keeps the caller from counting further, and its true result
            // lets the caller hide the bar and flame once.
            useBoosterNow = false;
            foreach (var c in playerCollider) c.isTrigger = false;
            max_player_speed -= 0.05f;
            max_player_speed2 = max_player_speed;
            return true;
        }
        return false;
    }

    public void rotateWheels()
    {
        foreach (var w in wheels)
            if (w != null) w.RotateLocal(Vector3.UnitX, player_speed * 50f);
    }

    static bool SoundOn => GameSettings.SoundOn;

    void PickupEffect(GameObject picked)
    {
        powerUpsParticle?.GetComponent<ParticleSystem>()?.Play();
        if (SoundOn && audioS != null) { audioS.clip = powerClip; audioS.Play(); }
        GameObject.Destroy(picked);
    }

    public override void OnTriggerEnter(Collider other)
    {
        var go = other.gameObject;
        string tag = go.tag;
        if (tag == Tags.Coin)
        {
            thisLevelCoins += 1;
            if (SoundOn) go.GetComponent<AudioSource>()?.Play();
            coinParticle?.GetComponent<ParticleSystem>()?.Play();
            var mr = go.GetComponent<MeshRenderer>();
            // The coin is hidden rather than destroyed, because its own AudioSource is playing the
            // sound and would go with it.
            if (mr != null) mr.enabled = false;
        }
        // The power-up pickups below add to the owned counts in the wallet. Nothing starts until
        // the player spends one through the panel.
        if (tag == Tags.CoinBox) { isGotGiftBox = true; PickupEffect(go); }
        if (tag == Tags.SpinWheel) { Wallet.Give(Keys.SpinWheel, 1); PickupEffect(go); }
        if (tag == Tags.Booster) { Wallet.Give(Keys.Booster, 1); PickupEffect(go); }
        if (tag == Tags.Shield) { Wallet.Give(Keys.Shield, 1); PickupEffect(go); }
        if (tag == Tags.Vehicle && isGotShield)
        {
            // The collider hit may belong to a child of the vehicle. isBlastNow, kept on the
            // vehicle itself, makes several contacts with it count as one smash.
            var vc = go.GetComponentInParent<VehicleConroller>();
            if (vc != null && !vc.isBlastNow)
            {
                vc.isBlastNow = true;
                countSmashedVehicles += 1;
                if (SoundOn) shieldBlastAudioS?.Play();
                LevelTable.For(Scenes.activeName).countOwnSmash?.Invoke();
            }
        }
        if (tag == Tags.Magnet) { Wallet.Give(Keys.Magnet, 1); PickupEffect(go); }
        if (tag == Tags.Fuel) { InstantiateFuelBottle.collectedFuels += 1; PickupEffect(go); }
        // The first decision stands: a race already won or lost is not changed by crossing the
        // line. The scene decides whether reaching it wins or loses.
        if (go.name == "FinishPoint" && !GameController.isLevelFailed && !GameController.isLevelComplete)
        {
            if (LevelCatalogue.FinishWins(Scenes.activeName)) GameController.isLevelComplete = true;
            else GameController.isLevelFailed = true;
        }
    }

    public override void OnCollisionEnter(Collision collision)
    {
        var go = collision.gameObject;
        if (go == null) return;
        var tagged = go.tag == Tags.Vehicle || go.tag == Tags.Opponent ? go : FindTagged(go);
        if (tagged == null || SpeedoMeter.speed_kmph <= 0f) return;
        // The crash sets isDestroyPlayer, so further contacts of the wreck stop here and cannot
        // throw the rider twice.
        if (isDestroyPlayer || isGotShield || GameController.isLevelComplete || useBoosterNow || GameController.isPaused) return;
        if (SoundOn && audioS != null) { audioS.clip = playerDestroyClip; audioS.Play(); }
        GameController.isLevelFailed = true;
        // Set along with isLevelFailed to tell a crash from other losses; it keeps OnUpdate from
        // coasting the wreck down the road.
        isDestroyPlayer = true;
        ThrowRider();
        // BikeWreck turns the body through its angular velocity, so the body has to be freed from
        // its kinematic state and old constraints before Begin.
        ReleaseBike();
        // the hit pushes the bike forward and to the right
        BikeWreck.Begin(gameObject, rigidBody, charRigid.ToArray(), 1f);
        // a short jolt of the camera
        var cam = Camera.main;
        if (cam != null && cam.GetComponent<ShakeCamera>() == null) cam.gameObject.AddComponent<ShakeCamera>().cam = cam.transform;
    }

    static GameObject FindTagged(GameObject go)
    {
        // Starts at the object itself and climbs, so the nearest tagged ancestor is returned, or
        // null when there is none.
        for (var tr = go.transform; tr != null; tr = tr.parent)
            if (tr.gameObject.tag == Tags.Vehicle || tr.gameObject.tag == Tags.Opponent) return tr.gameObject;
        return null;
    }

    void ThrowRider()
    {
        if (character == null) return;
        // Detached with its world position kept, so the rider stays where he was and no longer
        // follows the bike.
        character.transform.SetParent(null, true);
        // every part flies on its own
        foreach (var b in charRigid)
            if (b.transform.parent != character.transform) b.transform.SetParent(character.transform, true);
        foreach (var c in _collider) c.isTrigger = false;
        var dir = Vector3.Normalize(transform.forward + transform.up);
        foreach (var b in charRigid)
        {
            b.isKinematic = false;
            b.mass = 5f; b.drag = 4f; b.angularDrag = 4f;
            // Forward and up in equal parts, at 45 degrees. At 100 km/h and a dt of 0.02 the speed
            // is 100 * 0.02 * 2 = 4.
            b.velocity = SpeedoMeter.speed_kmph * dir * Time.deltaTime * 2f;
            b.angularVelocity = Rng.insideUnitSphere * 6f;
        }
        character.GetComponent<RiderPose>()?.Release();
    }

    void ReleaseBike()
    {
        if (rigidBody == null) return;
        rigidBody.isKinematic = false;
        // Replaces the whole set instead of clearing a bit: the height stays fixed while the bike
        // may slide and turn freely, which the skid and the tip-over need.
        rigidBody.constraints = RigidbodyConstraints.FreezePositionY;
        rigidBody.drag = 2f; rigidBody.angularDrag = 1f;
        var anim = GetComponent<Animator>();
        // A running animator could overwrite the pose that the fall gives the bike.
        if (anim != null) anim.enabled = false;
        rigidBody.AddForce(4f * Vector3.Normalize(transform.forward + transform.right), ForceMode.Impulse);
    }
}

