using System;
using System.Collections;
using System.Numerics;
using Engine.Core;
using Kits.FirstPerson;

namespace Game.Enemies;

// Shots, travel, speed and animation state, turning, the model yaw and footsteps.
public sealed partial class AI
{
    /// <summary>One shot: aim, fire through the kit's attack component, recover.</summary>
    public IEnumerator Shoot() => shootRoutine.Begin();

    /// <summary>Angle in degrees, in the horizontal plane, between the facing and the last seen target.</summary>
    public float AimAngle()
    {
        var t = myTransform!;
        Vector3 eye = t.position + t.up * eyeHeight;
        Vector3 toTarget = new(lastVisibleTargetPosition.X - eye.X, 0f, lastVisibleTargetPosition.Z - eye.Z);
        return Vec.Angle(t.forward, toTarget);
    }

    /// <summary>Sends the agent to a point at the current speed; ignored while a shot runs.</summary>
    public void TravelToPoint(Vector3 position)
    {
        if (!attackFinished || agent == null) return;
        agent.SetDestination(position);
        agent.isStopped = false;
        agent.speed = speedAmt;
        SetSpeed(speedAmt);
    }

    /// <summary>Chooses "AnimState" and the step rhythm for a speed.</summary>
    public void SetSpeed(float speed)
    {
        bool hasPath = agent != null && agent.hasPath;
        if (speed > walkSpeed && hasPath)
        {
            SetAnim(2);
            stepInterval = runStepTime;
        }
        else if (speed > 0f && hasPath)
        {
            SetAnim(1);
            stepInterval = walkStepTime;
        }
        else
        {
            if (attackFinished && attackTime < Now) SetAnim(0);
            stepInterval = -1f;
        }
    }

    /// <summary>A turn towards a point for at most <paramref name="turnTimer"/> seconds.</summary>
    public IEnumerator RotateTowards(Vector3 position, float rotationSpeed, float turnTimer, bool attacking)
    {
        var s = new TurnState(position, rotationSpeed, turnTimer, attacking, Now);
        BeginTurn();
        try
        {
            while (TurnStep(ref s)) yield return null;
        }
        finally { EndTurn(); }
    }

    /// <summary>State of one turn, kept by whoever runs it.</summary>
    struct TurnState
    {
        public Vector3 Point;
        public float RotationSpeed, TurnTimer, StartTime;
        public bool Attacking;
        public TurnState(Vector3 point, float speed, float timer, bool attacking, float start)
        { Point = point; RotationSpeed = speed; TurnTimer = timer; Attacking = attacking; StartTime = start; }
    }

    void BeginTurn()
    {
        SetSpeed(0f);
        if (agent != null) agent.isStopped = true;
    }

    void EndTurn()
    {
        turning = false;
        cancelRotate = false;
    }

    /// <summary>One frame of a turn; false when the turn is over.</summary>
    bool TurnStep(ref TurnState s)
    {
        if (!(Now < s.StartTime + s.TurnTimer) || cancelRotate) return false;
        turning = true;
        if (pursueTarget && FPSWalker?.leanObj != null) s.Point = FPSWalker.leanObj.position;
        else if (s.Attacking && target != null && (target == playerTransform || (TargetAIComponent != null && TargetAIComponent.enabled)))
            lastVisibleTargetPosition = target.position + target.up * targetEyeHeight;
        else lastVisibleTargetPosition = s.Point;

        var t = myTransform!;
        Vector3 pos = t.position;
        float dx = lastVisibleTargetPosition.X - pos.X, dz = lastVisibleTargetPosition.Z - pos.Z;
        // Nothing to face only when the point is straight above or below; a point along an axis is turned to.
        if (dx == 0f && dz == 0f) return false;
        float f = Mathf.Clamp01(s.RotationSpeed * Time.deltaTime);
        Quaternion now = t.rotation;
        if (MathF.Abs(now.X) > 1e-6f || MathF.Abs(now.Z) > 1e-6f)
        {
            // tipped over (never while standing): the full turn of the rotations
            Quaternion r = Quaternion.Slerp(now, Vec.LookRotation(new Vector3(dx, 0f, dz)), f);
            t.rotation = Vec.Euler(0f, Vec.Yaw(r), 0f);
            return true;
        }
        // Standing upright the turn is about the vertical alone: the same eased step as between the two
        // rotations, worked on the heading. The heading to the point is worked out again only when the
        // point or the agent moved, and a step too small to see is not taken.
        if (dx != turnToDx || dz != turnToDz)
        {
            turnToDx = dx;
            turnToDz = dz;
            turnToYaw = MathF.Atan2(dx, dz) * Mathf.Rad2Deg;
        }
        // an agent already facing its point holds the same rotation frame after frame: its heading is
        // worked out again only when the rotation changed
        if (!SameBits(now, headingOf))
        {
            headingOf = now;
            heading = 2f * MathF.Atan2(now.Y, now.W) * Mathf.Rad2Deg;
        }
        float yaw = heading;
        float delta = ((turnToYaw - yaw) % 360f + 540f) % 360f - 180f;
        float step = delta * f;
        if (MathF.Abs(step) > 1e-3f) t.rotation = Vec.Euler(0f, yaw + step, 0f);
        return true;
    }

    // the last point a turn headed for, relative to the agent, and its heading
    float turnToDx = float.NaN, turnToDz = float.NaN, turnToYaw;
    // the agent's heading and the rotation it was read from
    Quaternion headingOf = new(float.NaN, float.NaN, float.NaN, float.NaN);
    float heading;

    static bool SameBits(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) &&
        BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y) &&
        BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z) &&
        BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    // The combat turn reuses one state and one background routine instead of a new routine per turn.
    void StartAttackTurn(Vector3 position)
    {
        attackTurn = new TurnState(position, 20f, 2f, true, Now);
        BeginTurn();
        attackTurnActive = true;
        StepAttackTurn();
    }

    void StepAttackTurn()
    {
        attackTurnFrame = Time.frameCount;
        if (TurnStep(ref attackTurn)) return;
        attackTurnActive = false;
        EndTurn();
    }

    // The background routines wait on these while they have nothing to do (no combat turn, the model at its
    // yaw, no steps to sound): the frame asks one question of the agent instead of running the routine.
    // Each is asked at the routine's place in the frame, so a routine goes on in the same frame as before.
    // Made once an agent (a copied agent makes its own: these ask the agent that made them).
    WaitUntil? turnWanted, yawOff, walking;
    AI? waitsOf;

    void MakeWaits()
    {
        if (ReferenceEquals(waitsOf, this)) return;
        waitsOf = this;
        turnWanted = new WaitUntil(() => attackTurnActive && attackTurnFrame != Time.frameCount);
        yawOff = new WaitUntil(() => (stepInterval > 0f ? movingYaw : idleYaw) != yawAmt || !modelYawSet);
        walking = new WaitUntil(() => stepInterval > 0f);
    }

    IEnumerator TurnDriver()
    {
        MakeWaits();
        while (true)
        {
            if (attackTurnActive && attackTurnFrame != Time.frameCount) StepAttackTurn();
            yield return turnWanted;
        }
    }

    bool modelYawSet;

    /// <summary>Turns the model towards the idle or the moving yaw at up to 180 degrees a second.</summary>
    public IEnumerator UpdateModelYaw()
    {
        MakeWaits();
        while (true)
        {
            float want = stepInterval > 0f ? movingYaw : idleYaw;
            float was = yawAmt;
            yawAmt = Mathf.MoveTowards(yawAmt, want, 180f * Time.deltaTime);
            // a model already at its yaw is not turned again
            if (objectWithAnims != null && (yawAmt != was || !modelYawSet))
            {
                objectWithAnims.localRotation = Vec.Euler(0f, yawAmt, 0f);
                modelYawSet = true;
            }
            yield return yawOff;
        }
    }

    /// <summary>A footstep every step interval while the agent walks or runs.</summary>
    public IEnumerator PlayFootSteps()
    {
        MakeWaits();
        while (true)
        {
            if (footSteps.Length > 0 && stepInterval > 0f && footstepsFx != null)
            {
                footstepsFx.pitch = 1f;
                footstepsFx.volume = footStepVol;
                footstepsFx.clip = footSteps[Rand.Visual.Range(0, footSteps.Length)];
                footstepsFx.Play();
            }
            if (stepInterval > 0f)
            {
                // Waited here, not with a new wait object per step: a steady frame allocates nothing.
                double until = Now + stepInterval;
                while (Now < until - 1e-6) yield return null;
            }
            else yield return walking;
        }
    }

    /// <summary>The shot routine, reused for every shot.</summary>
    sealed class ShootRoutine : IEnumerator
    {
        readonly AI ai;
        int step;
        double until;

        public ShootRoutine(AI ai) => this.ai = ai;
        public object? Current => null;

        public ShootRoutine Begin()
        {
            step = 0;
            return this;
        }

        public bool MoveNext()
        {
            var a = ai;
            switch (step)
            {
                case 0:
                    a.speedAmt = 0f;
                    a.attackFinished = false;
                    a.SetSpeed(0f);
                    if (a.agent != null) a.agent.isStopped = true;
                    a.SetAnim(3);
                    a.AnimatorComponent?.SetTrigger(AttackTrigger);
                    until = Now + a.delayShootTime;
                    step = 1;
                    goto case 1;
                case 1:
                    if (Now < until - 1e-6) return true;
                    a.NPCAttackComponent?.Fire();
                    if (a.cancelAttackTaunt) a.vocalFx?.Stop();
                    a.attackTime = Now + 2f;
                    until = Now + a.delayShootTime + Rand.Range(a.shotDuration, a.shotDuration + 0.75f);
                    step = 2;
                    return true;
                case 2:
                    if (Now < until - 1e-6) return true;
                    a.attackFinished = true;
                    a.SetAnim(0);
                    step = 3;
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => step = 0;
    }
}
