/*
 * Holds the agent's tuning, links and shared state, its wake-up, and the guard, patrol and follow
 * routines. Awake builds the reusable routines; OnEnable resets the state and starts SpawnNPC,
 * unless the agent is marked spawned, when BeginSpawn starts it. SpawnNPC checks the navigation
 * mesh, starts the background routines and hands over to a hunt, Patrol or StandWatch. The last
 * two run WatchCycle on each pass and yield AttackTarget for as long as a fight lasts. Orders work
 * mainly by changing fields such as startPosition, orderedMove and followPlayer, which the running
 * state picks up on its next cycle.
 */
using System.Collections;
using System.Collections.Generic;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Game.CameraRig;
using Kits;
using Kits.Enemies;
using Kits.FirstPerson;

namespace Game.Enemies;

/// <summary>
/// One armed character: it guards a post or walks a route, notices the player or a hostile agent,
/// chases it over the navigation grid, turns to it and shoots. Friendly agents (faction 1) follow the
/// player and answer when used. There is no per-frame update: every state is a routine that runs a
/// cycle of checks and waits (one frame, 0.3 s or 1 s of game time).
/// </summary>
public sealed partial class AI : Behaviour, INpcAgent
{
    // ---- links ----
    public bool spawned;
    public GameObject? playerObj;
    public Transform? playerTransform;
    public GameObject? NPCMgrObj;
    public GameObject? weaponObj;
    public FPSWalker? FPSWalker;
    public NPCAttack? NPCAttackComponent;
    public PlayerWeapons? PlayerWeaponsComponent;
    public WeaponBehavior? WeaponBehaviorComponent;
    public CharacterDamage? TargetCharacterDamageComponent;
    public CharacterDamage? CharacterDamageComponent;
    public NPCSpawner? NPCSpawnerComponent;
    public NPCRegistry? NPCRegistryComponent;
    /// <summary>
    /// Set when the target is another agent. Once that agent is disabled, CanSeeTarget clears both
    /// this and target.
    /// </summary>
    public AI? TargetAIComponent;
    public NavMeshAgent? agent;
    public Collider[] colliders = System.Array.Empty<Collider>();
    /// <summary>
    /// True once collisions between this body and the player have been switched off; a new wake
    /// clears it so that it is done again.
    /// </summary>
    public bool collisionState;
    public Component? AnimationComponent;
    public Animator? AnimatorComponent;
    public float animSpeed;
    public bool recycleNpcObjOnDeath;
    /// <summary>
    /// The part that carries the Animator and is turned by the model yaw. It falls back to the
    /// agent's own transform, and then no yaw routine runs.
    /// </summary>
    public Transform? objectWithAnims;

    // ---- movement ----
    public float randomSpawnChance = 1f;
    public float runSpeed = 6f;
    public float walkSpeed = 1f;
    public float walkAnimSpeed = 1f, runAnimSpeed = 1f;
    /// <summary>
    /// The speed the next TravelToPoint gives the agent; setting it alone moves nothing.
    /// </summary>
    float speedAmt = 1f;
    float lastRunTime;
    public float idleYaw, movingYaw;
    float yawAmt;

    // ---- faction and reaction ----
    public int factionNum = 1;
    public bool ignoreFriendlyFire;
    public bool playerAttacked;
    /// <summary>
    /// Starts far enough back that the six-second checks fail at time zero: -16 + 6 is still below
    /// 0.
    /// </summary>
    public float attackedTime = -16f;
    public Transform? myTransform;
    Vector3 upVec = Vector3.UnitY;
    public bool huntPlayer;

    // ---- patrol, post and orders ----
    public bool patrolOnce;
    public bool walkOnPatrol = true;
    Transform? curWayPoint;
    public WaypointGroup? waypointGroup;
    /// <summary>
    /// Counted from 1, not 0; a value outside the route makes the agent stand watch instead.
    /// </summary>
    public int firstWaypoint = 1;
    public bool standWatch;
    public bool followPlayer;
    public bool followOnUse;
    public bool leadPlayer;
    /// <summary>
    /// Sends the agent to startPosition at a run, ahead of following the player.
    /// </summary>
    public bool orderedMove;
    public bool playerFollow;
    bool animInit, animInitialized;
    float commandedTime, talkedTime;
    bool countBackwards;
    /// <summary>
    /// Counts as arrived within this distance; FollowPlayer also runs beyond twice this distance.
    /// </summary>
    public float pickNextDestDist = 2.5f;
    /// <summary>
    /// The post the agent returns to. Waking, taking up a route, finishing one, GoToPosition and a
    /// stay order all move it.
    /// </summary>
    Vector3 startPosition;
    float spawnTime;

    // ---- voice ----
    public float vocalVol = 0.7f;
    public AudioClip? stayFx1, stayFx2;
    public AudioClip? followFx1, followFx2;
    public AudioClip? moveToFx1, moveToFx2;
    public AudioClip? jokeFx, jokeFx2;
    public int jokeActivate = 33;
    /// <summary>
    /// Game time at which the last joke began.
    /// </summary>
    float jokePlaying;
    int jokeCount;
    public AudioClip[] tauntSnds = System.Array.Empty<AudioClip>();
    public bool cancelAttackTaunt;
    float lastTauntTime;
    public float tauntDelay = 2f;
    public float tauntChance = 0.5f;
    public float tauntVol = 0.7f;
    public AudioClip[] alertSnds = System.Array.Empty<AudioClip>();
    public float alertVol = 0.7f;
    /// <summary>
    /// True once the alert line was spoken; cleared when a target is lost by timeout, not when it
    /// goes out of range.
    /// </summary>
    bool alertTaunt;
    public AudioSource? vocalFx;

    // ---- footsteps ----
    AudioSource? footstepsFx;
    public AudioClip[] footSteps = System.Array.Empty<AudioClip>();
    public float footStepVol = 0.5f;
    public float walkStepTime = 1f, runStepTime = 1f;
    /// <summary>
    /// Seconds between steps, positive while moving and -1 when standing. It also chooses between
    /// the moving and the idle yaw.
    /// </summary>
    float stepInterval;

    // ---- combat tuning ----
    public float shootRange = 15f;
    public float attackRange = 30f;
    public float listenRange = 30f;
    public float shotDuration;
    public float shootAnimSpeed = 1f;
    /// <summary>
    /// The range in force, worked out from attackRange by WatchCycle; tune attackRange, since this
    /// one is overwritten.
    /// </summary>
    public float attackRangeAmt = 30f;
    public float sneakRangeMod = 0.4f;
    /// <summary>
    /// The largest horizontal aim error, in degrees, at which the fight loop fires.
    /// </summary>
    float shootAngle = 3f;
    public float delayShootTime = 0.35f;
    public float randShotDelay = 0.75f;
    public float eyeHeight = 0.4f;
    public bool drawDebugGizmos;

    // ---- target and perception ----
    public Transform? target;
    public bool targetVisible;
    float lastVisibleTime;
    Vector3 targetPos;
    public float targetRadius;
    /// <summary>
    /// Set two seconds past each shot. Guard and patrol movement waits until it has gone by, and
    /// other agents use it to hear the shot.
    /// </summary>
    public float attackTime = -16f;
    /// <summary>
    /// False while a shot runs, which blocks TravelToPoint and SearchTarget. If it stayed false the
    /// agent could not move again, so OnEnable sets it back.
    /// </summary>
    bool attackFinished = true;
    bool turning;
    /// <summary>
    /// Ends a turn at its next step; EndTurn clears it.
    /// </summary>
    public bool cancelRotate;
    public bool followed;
    float targetDistance;
    Vector3 targetDirection;
    bool sightBlocked;
    public bool playerIsBehind;
    /// <summary>
    /// Height added to the target's position to get the aim point; 0 when the target is the lean
    /// object.
    /// </summary>
    public float targetEyeHeight;
    bool pursueTarget;
    public Vector3 lastVisibleTargetPosition;
    /// <summary>
    /// Game time at which a hidden target is given up; each sighting, or a newly heard shot, moves
    /// it to six seconds ahead.
    /// </summary>
    public float timeout;
    public bool heardPlayer, heardTarget;
    public bool damaged;
    public float lastDamageTime;
    public int searchMask;
    public RaycastHit attackHit;

    /// <summary>
    /// The waits are static, so the cycles of all agents create no wait objects.
    /// </summary>
    static readonly WaitForSeconds WaitTenth = new(0.1f);
    static readonly WaitForSeconds WaitCycle = new(0.3f);
    static readonly WaitForSeconds WaitSecond = new(1f);
    const string AnimState = "AnimState";
    const string AttackTrigger = "Attack";

    /// <summary>What the agent's sight rays stop at.</summary>
    public const int SightMask = Layers.EnemySight;

    // Reused every shot and every turn so a fight allocates nothing.
    ShootRoutine shootRoutine = null!;
    AttackRoutine attackRoutine = null!;
    TurnState attackTurn;
    bool attackTurnActive;
    /// <summary>
    /// The frame of the last turn step, which keeps TurnDriver from stepping a turn twice in the
    /// frame it starts.
    /// </summary>
    int attackTurnFrame = -1;
    bool backgroundStarted;

    static float Now => Time.time;

    protected override void Awake()
    {
        // Per-object state: a copy must not share the template's routines.
        shootRoutine = new ShootRoutine(this);
        attackRoutine = new AttackRoutine(this);
        // made as the agent first wakes (a wave's with the level), not as its routines start mid-fight
        MakeWaits();
        // Prepared iterators belong to the agent that made them, so this one starts with none.
        readySpawn = readySteps = readyYaw = readyTurn = readyWatch = readyPatrol = null;
    }

    // Made ahead by PrepareWake for the next wake (an enemy of a wave or a spawner, woken once with the level):
    // its wake mid-fight then makes nothing. An iterator runs nothing until it is first stepped, so one made
    // early does just what one made at the wake would. Each is used once.
    IEnumerator? readySpawn, readySteps, readyYaw, readyTurn, readyWatch, readyPatrol;

    /// <summary>
    /// Takes the prepared object and empties the field in one go, because a finished iterator
    /// cannot be run again; the caller makes a new one when this gives null.
    /// </summary>
    static T? Ready<T>(ref T? ready) where T : class
    {
        var r = ready;
        ready = null;
        return r;
    }

    void INpcAgent.PrepareWake()
    {
        // Keeps what is already prepared, so repeated calls make nothing twice.
        readySpawn ??= SpawnNPC();
        readySteps ??= PlayFootSteps();
        readyYaw ??= UpdateModelYaw();
        readyTurn ??= TurnDriver();
        readyWatch ??= StandWatch();
        readyPatrol ??= Patrol();
        MakeWaits();   // what the background routines wait on
        // the spawn, its three background routines, the watch or patrol, a fight and a turn
        ReserveRoutines(8);
    }

    /// <summary>
    /// Runs on every enable, so it must undo whatever an earlier life of the agent left behind.
    /// </summary>
    protected override void OnEnable()
    {
        myTransform = transform;
        upVec = Vector3.UnitY;
        startPosition = myTransform.position;
        timeout = 0f;
        attackedTime = -16f;
        // Keeps a joke from seeming to play at time zero: a 4 s clip gives -8, and -8 + 4 is not
        // later than 0.
        if (jokeFx != null) jokePlaying = -2f * jokeFx.length;
        collisionState = false;
        // A routine cut off by a disable must not leave the agent unable to move or turn.
        attackFinished = true;
        turning = false;
        attackTurnActive = false;
        backgroundStarted = false;
        modelYawSet = false;

        // The two voices are added once; enabling again reuses them.
        if (footstepsFx == null) footstepsFx = AddVoice(footStepVol);
        if (vocalFx == null) vocalFx = AddVoice(vocalVol);

        searchMask = SightMask;
        if (objectWithAnims == null) objectWithAnims = myTransform;
        AnimatorComponent = objectWithAnims.gameObject.GetComponent<Animator>();

        FindPlayer();
        NPCAttackComponent = GetComponent<NPCAttack>();
        CharacterDamageComponent = GetComponent<CharacterDamage>();
        GatherColliders();

        attackRangeAmt = attackRange;
        SetAnim(0);

        // A spawned agent is left waiting here until BeginSpawn is called.
        if (!spawned)
        {
            StopAllCoroutines();
            StartCoroutine(Ready(ref readySpawn) ?? SpawnNPC());
        }
    }

    // the body's colliders, gathered again at every wake into the array of the last one when they are as many
    // (a wave's enemy woken once with the level keeps its array)
    void GatherColliders()
    {
        // The list is borrowed from shared state and emptied after use, so it holds on to no
        // colliders.
        var found = Registry.State<ColliderScratch>().List;
        GetComponentsInChildren(found);
        // The array is kept only on an exact match: 12 found into an array of 12 reuses it, 11
        // found makes a new one.
        if (colliders.Length != found.Count) colliders = new Collider[found.Count];
        found.CopyTo(colliders);
        found.Clear();
    }

    sealed class ColliderScratch { public readonly List<Collider> List = new(32); }

    AudioSource AddVoice(float volume)
    {
        var s = gameObject.AddComponent<AudioSource>();
        s.volume = volume;
        s.spatialBlend = 1f;
        s.pitch = 1f;
        s.maxDistance = 10f;
        s.playOnAwake = false;
        return s;
    }

    void FindPlayer()
    {
        var cam = Camera.main;
        var control = cam?.gameObject.GetComponent<CameraControl>();
        // Without a camera control the links found earlier are kept.
        if (control == null) return;
        playerObj = control.playerObj;
        playerTransform = playerObj?.transform;
        FPSWalker = playerObj?.GetComponent<FPSWalker>();
        FindPlayerWeapons(control);
    }

    /// <summary>The player's weapons, which carry the last shot (hearing) and the blade (backstab). The camera
    /// control copies its weapons object from the player in its own Start; a level's enemies wake in the
    /// frame the rig appears, before that Start, so the player's body is asked directly.</summary>
    PlayerWeapons? FindPlayerWeapons(CameraControl? control = null)
    {
        // The cached component is used until its object is destroyed, then looked up again.
        if (PlayerWeaponsComponent != null && !PlayerWeaponsComponent.gameObject.IsDestroyed) return PlayerWeaponsComponent;
        control ??= Camera.main?.gameObject.GetComponent<CameraControl>();
        var weapons = control?.weaponObj ?? playerObj?.GetComponent<FPSPlayer>()?.weaponObj;
        PlayerWeaponsComponent = weapons?.GetComponentInChildren<PlayerWeapons>();
        return PlayerWeaponsComponent;
    }

    protected override void Start()
    {
        NPCMgrObj = GameObject.Find("NPC Manager");
        NPCRegistryComponent = NPCMgrObj?.GetComponent<NPCRegistry>();
        NPCRegistryComponent?.Register(this);
        var cam = Camera.main;
        var control = cam?.gameObject.GetComponent<CameraControl>();
        if (control != null)
        {
            playerObj = control.playerObj;
            playerTransform = playerObj?.transform;
        }
        agent = GetComponent<NavMeshAgent>();
        // At the default chance of 1 no agent is removed; at 0.25 about one in four stays.
        // OnDestroy takes a removed one off the registry again.
        if (Rand.value > randomSpawnChance) Destroy(gameObject);
    }

    protected override void OnDestroy() => NPCRegistryComponent?.Unregister(this);

    /// <summary>
    /// Does nothing for a model without an Animator.
    /// </summary>
    void SetAnim(int state) => AnimatorComponent?.SetInteger(AnimState, state);

    /// <summary>The model's "AnimState": 0 idle, 1 walking, 2 running, 3 attacking.</summary>
    public int CurrentAnimState => AnimatorComponent?.GetInteger(AnimState) ?? 0;

    // ---- states ----

    public IEnumerator SpawnNPC()
    {
        yield return WaitTenth;
        agent = GetComponent<NavMeshAgent>();
        if (agent != null)
        {
            agent.enabled = false;
            agent.enabled = true;
            agent.speed = runSpeed;
            agent.acceleration = 60f;
        }
        // Allows one more frame to get onto the mesh. After that the routine ends with a log line,
        // and neither the background routines nor a state are started.
        if (agent == null || !agent.isOnNavMesh)
        {
            yield return null;
            if (agent == null || !agent.isOnNavMesh)
            {
                Debug.Log("<color=red>NPC can't find Navmesh:</color> Please bake Navmesh for this scene or reposition NPC closer to navmesh.");
                yield break;
            }
        }
        // Starts the second during which CanSeeTarget notices nothing.
        spawnTime = Now;
        // A second spawn (a guard turned hunter) keeps the background routines it already has.
        if (!backgroundStarted)
        {
            backgroundStarted = true;
            StartCoroutine(Ready(ref readySteps) ?? PlayFootSteps());
            // A model that is the agent itself gets no yaw routine, which would otherwise work
            // against the agent's own turning.
            if (objectWithAnims != myTransform) StartCoroutine(Ready(ref readyYaw) ?? UpdateModelYaw());
            StartCoroutine(Ready(ref readyTurn) ?? TurnDriver());
        }

        if (huntPlayer)
        {
            target = playerTransform;
            // Takes the agent out of faction 1, whose members ignore a player who has not attacked
            // them.
            factionNum = 2;
            targetEyeHeight = 0.25f * PlayerKitAccess.CapsuleHeight(FPSWalker);
            attackRange = 2048f;
            if (target != null) lastVisibleTargetPosition = target.position + target.up * targetEyeHeight;
            StartCoroutine(AttackTarget());
            speedAmt = runSpeed;
            if (playerTransform != null) TravelToPoint(playerTransform.position);
        }
        else if (!standWatch && waypointGroup != null && firstWaypoint >= 1 && firstWaypoint <= waypointGroup.wayPoints.Count)
        {
            // Turns the 1-based number into an index: firstWaypoint 1 is entry 0. The condition
            // above has already checked the bounds.
            curWayPoint = waypointGroup.wayPoints[firstWaypoint - 1];
            speedAmt = runSpeed;
            startPosition = curWayPoint.position;
            TravelToPoint(curWayPoint.position);
            StartCoroutine(Ready(ref readyPatrol) ?? Patrol());
        }
        else
        {
            TravelToPoint(startPosition);
            StartCoroutine(Ready(ref readyWatch) ?? StandWatch());
        }
    }

    /// <summary>The first half of every guard and patrol cycle. True when the agent should attack now.</summary>
    bool WatchCycle()
    {
        float now = Now;
        // An agent hit in the last six seconds looks six times as far: 30 becomes 180.
        attackRangeAmt = attackedTime + 6f > now ? 6f * attackRange : attackRange;

        // Done once per wake, and tried on each cycle until the player is present and active. Both
        // the capsule and the character controller are ignored, so the agent's body does not block
        // the player.
        if (!collisionState && playerObj != null && playerObj.activeInHierarchy && FPSWalker?.capsule != null)
        {
            var capsule = FPSWalker.capsule;
            var mover = playerObj.GetComponent<CharacterController>();
            foreach (var c in colliders)
            {
                if (c == null) continue;
                Physics.IgnoreCollision(c, capsule);
                if (mover != null) Physics.IgnoreCollision(c.Body, mover.Body);
            }
            collisionState = true;
        }

        CanSeeTarget();
        // A sound is enough to start a fight, even with nothing in view.
        if ((target != null && targetVisible) || heardPlayer || heardTarget) return true;
        // A target the registry sets here is looked at on the next cycle, as this one already
        // answers false.
        NPCRegistryComponent?.FindClosestTarget(gameObject, this, myTransform!.position, attackRangeAmt, factionNum);
        return false;
    }

    public IEnumerator StandWatch()
    {
        while (true)
        {
            if (huntPlayer)
            {
                // Turned into a hunter: the spawn routine starts the hunt, and this routine ends
                // so that two states do not steer one agent.
                StartCoroutine(SpawnNPC());
                yield break;
            }
            // Waits here for the whole fight; guarding goes on when the fight routine ends.
            if (WatchCycle()) yield return AttackTarget();

            // Stays in place until two seconds after the last shot.
            if (attackTime < Now)
            {
                if (!followPlayer || orderedMove)
                {
                    // Walks back only when outside the arrival distance, which also keeps it from
                    // shuffling about its post.
                    if (Vector3.Distance(myTransform!.position, startPosition) > pickNextDestDist)
                    {
                        speedAmt = orderedMove ? runSpeed : walkSpeed;
                        InitializeAnim();
                        TravelToPoint(startPosition);
                    }
                    else Stop();
                }
                else FollowPlayer(initAnim: true);
            }
            yield return animInit ? null : WaitCycle;
        }
    }

    public IEnumerator Patrol()
    {
        while (true)
        {
            if (huntPlayer)
            {
                StartCoroutine(SpawnNPC());
                yield break;
            }
            // With no route to walk, guarding takes over.
            if (curWayPoint == null || waypointGroup == null)
            {
                StartCoroutine(StandWatch());
                yield break;
            }

            var route = waypointGroup.wayPoints;
            Vector3 p = curWayPoint.position;
            float d = Vector3.Distance(myTransform!.position, p);
            // This is -1 for a waypoint that is not on the route; PickNextWaypoint then goes on
            // from the route's start.
            int n = route.IndexOf(curWayPoint);
            bool onceEnd = patrolOnce && n == route.Count - 1;
            if (d < pickNextDestDist)
            {
                if (onceEnd || route.Count == 1)
                {
                    // The end of a one-time patrol becomes the post that StandWatch holds.
                    startPosition = p;
                    speedAmt = 0f;
                    StartCoroutine(StandWatch());
                    yield break;
                }
                curWayPoint = PickNextWaypoint(curWayPoint, n);
                // A spawned agent that ran to its first waypoint walks from there on.
                if (spawned) walkOnPatrol = true;
            }

            if (WatchCycle())
            {
                // curWayPoint is kept during the fight, so the patrol resumes towards the same
                // point.
                yield return AttackTarget();
                yield return WaitCycle;
                continue;
            }

            if (attackTime < Now)
            {
                // True when neither or both are set, and then the route is walked. An order alone
                // leads to the post, following alone leads to the player.
                if (orderedMove == followPlayer)
                {
                    speedAmt = walkOnPatrol ? walkSpeed : runSpeed;
                    // The position was read before a new waypoint was picked, so the agent heads
                    // for the new one from the next cycle.
                    TravelToPoint(p);
                }
                else if (orderedMove)
                {
                    if (Vector3.Distance(myTransform.position, startPosition) > pickNextDestDist)
                    {
                        speedAmt = runSpeed;
                        TravelToPoint(startPosition);
                    }
                    else
                    {
                        Stop();
                        // The ordered place is reached, so the patrol ends and the agent guards
                        // there.
                        StartCoroutine(StandWatch());
                        yield break;
                    }
                }
                else FollowPlayer(initAnim: false);
            }
            yield return WaitCycle;
        }
    }

    void FollowPlayer(bool initAnim)
    {
        if (playerTransform == null) return;
        float dist = Vector3.Distance(myTransform!.position, playerTransform.position);
        // With the default 2.5 the agent stops within 2.5, runs beyond 5, and in between slows to
        // a walk once two seconds have passed since it last had to run. The delay prevents flicker
        // between the two speeds at the edge.
        if (dist <= pickNextDestDist)
        {
            Stop();
            return;
        }
        if (dist > 2f * pickNextDestDist)
        {
            speedAmt = runSpeed;
            lastRunTime = Now;
        }
        else if (lastRunTime + 2f < Now) speedAmt = walkSpeed;
        if (initAnim) InitializeAnim();
        TravelToPoint(playerTransform.position);
    }

    void Stop()
    {
        speedAmt = 0f;
        if (agent != null) agent.isStopped = true;
        // Also silences the footsteps by setting the step interval to -1.
        SetSpeed(0f);
        if (attackFinished && attackTime < Now) SetAnim(0);
    }

    /// <summary>Walks the route back and forth.</summary>
    public Transform PickNextWaypoint(Transform currentWaypoint, int curWaypointNumber)
    {
        var route = waypointGroup!.wayPoints;
        int n = curWaypointNumber;
        // With three points the visits go 0, 1, 2, 1, 0, 1: the direction flips at each end and
        // the end point is not repeated.
        if (countBackwards)
        {
            if (n > 0) return route[n - 1];
            // Start of the route reached: turn forwards. The minimum keeps a one-point route on
            // its only entry.
            countBackwards = false;
            return route[System.Math.Min(1, route.Count - 1)];
        }
        if (n < route.Count - 1) return route[n + 1];
        countBackwards = true;
        return route[System.Math.Max(n - 1, 0)];
    }

    /// <summary>The fight with the current target, until it is lost or out of range (one routine per agent,
    /// re-armed for every fight, so a fight starting costs nothing).</summary>
    public IEnumerator AttackTarget() => attackRoutine.Begin();

    /// <summary>
    /// Taunts, alerts, replies and jokes share one voice, so clip and volume are set anew for each
    /// line. The slight random pitch keeps repeated lines from sounding identical.
    /// </summary>
    void Speak(AudioClip clip, float volume)
    {
        if (vocalFx == null) return;
        vocalFx.clip = clip;
        vocalFx.volume = volume;
        vocalFx.pitch = Rand.Range(0.94f, 1f);
        vocalFx.spatialBlend = 1f;
        vocalFx.Play();
    }

    /// <summary>The first call ever sets <c>animInit</c>; every later call clears it.</summary>
    void InitializeAnim()
    {
        // Callers use animInit to choose a one-frame wait over the 0.3 s one, so the quick pass
        // follows only the first call.
        if (animInit || animInitialized) animInit = false;
        else animInit = animInitialized = true;
    }

    // ---- orders ----

    public void GoToPosition(Vector3 position, bool runToPos)
    {
        // Moves nothing itself: it breaks off a turn and shifts the post, and the running state
        // travels there on its next cycle.
        cancelRotate = true;
        orderedMove = runToPos;
        startPosition = position;
    }

    public void ChangeFaction(int factionChange)
    {
        // Without a target a running fight ends at its next full pass.
        target = null;
        factionNum = factionChange;
    }

    /// <summary>The player's use action on a friendly agent: toggle following, with a reply and the odd joke.</summary>
    public void CommandNPC()
    {
        if (factionNum != 1 || !followOnUse) return;
        float now = Now;
        // Uses less than half a second after the last accepted one do not toggle following; they
        // only count towards a joke.
        if (now - commandedTime > 0.5f)
        {
            cancelRotate = orderedMove = false;
            commandedTime = now;
            // Turns to the player only when no shot or other turn is under way.
            if (attackFinished && !turning && playerTransform != null)
                StartCoroutine(RotateTowards(playerTransform.position, 10f, 2f, false));
            // A joke still playing is not cut off by a reply, but the order is carried out all the
            // same.
            bool jokeOn = jokeFx != null && jokePlaying + jokeFx.length > now;
            if (followPlayer)
            {
                if ((stayFx1 != null || stayFx2 != null) && !jokeOn) Reply(stayFx1, stayFx2);
                // Told to stay, the agent makes the spot where it stands its post.
                startPosition = myTransform!.position;
                followPlayer = false;
            }
            else
            {
                if ((followFx1 != null || followFx2 != null) && !jokeOn) Reply(followFx1, followFx2);
                followPlayer = true;
            }
        }

        if (jokeFx != null)
        {
            if (now - talkedTime < 0.5f)
            {
                jokeCount++;
                // Counts uses less than 0.5 s apart; a longer pause starts over. With jokeActivate
                // at 33 the joke comes on the 34th quick repeat.
                if (jokeCount > jokeActivate)
                {
                    var clip = jokeFx2 != null && Rand.value < 0.5f ? jokeFx2 : jokeFx;
                    Speak(clip, vocalVol);
                    jokePlaying = now;
                    jokeCount = 0;
                }
            }
            else jokeCount = 0;
        }
        talkedTime = now;
    }

    void Reply(AudioClip? a, AudioClip? b)
    {
        // A coin toss picks the clip, and the other one fills in when the chosen one is null.
        var clip = Rand.value < 0.5f ? a ?? b : b ?? a;
        if (clip != null) Speak(clip, vocalVol);
    }

    // ---- what the kit components see ----

    Behaviour INpcAgent.AgentBehaviour => this;
    int INpcAgent.factionNum => factionNum;
    float INpcAgent.eyeHeight => eyeHeight;
    bool INpcAgent.huntPlayer => huntPlayer;
    bool INpcAgent.ignoreFriendlyFire => ignoreFriendlyFire;
    bool INpcAgent.playerIsBehind => playerIsBehind;
    bool INpcAgent.heardPlayer => heardPlayer;
    float INpcAgent.sneakRangeMod => sneakRangeMod;
    float INpcAgent.attackTime => attackTime;
    bool INpcAgent.damaged { get => damaged; set => damaged = value; }
    bool INpcAgent.playerAttacked { get => playerAttacked; set => playerAttacked = value; }
    float INpcAgent.attackedTime { get => attackedTime; set => attackedTime = value; }
    float INpcAgent.targetEyeHeight { get => targetEyeHeight; set => targetEyeHeight = value; }
    Transform? INpcAgent.target { get => target; set => target = value; }
    /// <summary>
    /// An agent of another type is stored as null, since the cast yields null for it.
    /// </summary>
    INpcAgent? INpcAgent.TargetAgent { get => TargetAIComponent; set => TargetAIComponent = value as AI; }
    Vector3 INpcAgent.lastVisibleTargetPosition { get => lastVisibleTargetPosition; set => lastVisibleTargetPosition = value; }
    GameObject? INpcAgent.playerObj => playerObj;
    Transform? INpcAgent.playerTransform => playerTransform;
    FPSWalker? INpcAgent.FPSWalker => FPSWalker;
    /// <summary>
    /// Looked up on demand, so a caller also gets the weapons when the wake came too early to find
    /// them.
    /// </summary>
    PlayerWeapons? INpcAgent.PlayerWeaponsComponent => FindPlayerWeapons();
    AudioSource? INpcAgent.vocalFx => vocalFx;
    bool INpcAgent.spawned { get => spawned; set => spawned = value; }
    NPCSpawner? INpcAgent.NPCSpawnerComponent { get => NPCSpawnerComponent; set => NPCSpawnerComponent = value; }
    WaypointGroup? INpcAgent.waypointGroup { get => waypointGroup; set => waypointGroup = value; }
    int INpcAgent.firstWaypoint { get => firstWaypoint; set => firstWaypoint = value; }

    void INpcAgent.BeginSpawn() => StartCoroutine(Ready(ref readySpawn) ?? SpawnNPC());

    void INpcAgent.StopForDeath()
    {
        // Stopping the routines skips their normal endings, so the turn flags, step interval and
        // speed are cleared by hand here.
        StopAllCoroutines();
        attackTurnActive = false;
        turning = false;
        stepInterval = -1f;
        speedAmt = 0f;
        if (agent != null)
        {
            agent.isStopped = true;
            // Drops the path as well, so hasPath cannot bring back a walking animation.
            agent.ResetPath();
        }
    }

    // ---- read-outs for tests, the figure and the bot ----

    public bool AttackFinished => attackFinished;
    public bool Turning => turning;
    /// <summary>
    /// Zero before the first SetSpeed call, so test for a positive value to know whether the agent
    /// is stepping.
    /// </summary>
    public float StepInterval => stepInterval;
    public float SpeedAmt => speedAmt;
    public float YawAmt => yawAmt;
    public Transform? CurrentWaypoint => curWayPoint;
    public Vector3 StartPosition => startPosition;
    public bool PursueTarget => pursueTarget;
    public float SpawnTime => spawnTime;
    /// <summary>
    /// Also true when the target was out of range or unnoticed behind the agent, not just when
    /// something stood in the way.
    /// </summary>
    public bool SightBlocked => sightBlocked;
}
