/*
 * Runs an agent's fight as a hand-stepped routine. StandWatch, Patrol and a hunter's spawn get it
 * from AttackTarget, which calls Begin; the scheduler then calls MoveNext and waits on Current,
 * which holds a shared wait, null for one frame, or the shot routine. What carries over between
 * passes lives in the agent's own fields, apart from the flag that marks a returning shot. When
 * End returns false, a state routine that yielded the fight goes on with its own cycle.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Kits.FirstPerson;

namespace Game.Enemies;

public sealed partial class AI
{
    /// <summary>
    /// The fight loop as a routine kept by the agent and re-armed for every fight: each pass taunts, follows
    /// or searches, looks for the target and shoots when it can, then waits a beat. It ends when the target
    /// is gone, out of range, or lost for six seconds.
    /// </summary>
    sealed class AttackRoutine : IEnumerator
    {
        readonly AI ai;
        /// <summary>
        /// What the scheduler waits on before the next pass; null means one frame.
        /// </summary>
        object? current;
        bool afterShot;

        public AttackRoutine(AI ai) => this.ai = ai;
        public object? Current => current;

        /// <summary>
        /// Hands back the same object each time, so an agent can have one fight running at once;
        /// arming it again restarts that one.
        /// </summary>
        public AttackRoutine Begin()
        {
            afterShot = false;
            current = null;
            return this;
        }

        public void Reset() => Begin();

        public bool MoveNext()
        {
            var a = ai;
            // a shot just ended: the pass goes on to its wait
            if (afterShot) { afterShot = false; return Pause(a); }

            // Nothing is judged in the first second of a level; the pass is tried again a second
            // later.
            if (Time.timeSinceLevelLoad < 1f) { current = WaitSecond; return true; }

            var target = a.target;
            // A disabled target agent ends the fight, except for a hunter, whose target is put
            // back to the player below.
            if (target == null || (a.TargetAIComponent != null && !a.TargetAIComponent.enabled && !a.huntPlayer))
            {
                a.TargetAIComponent = null;
                a.timeout = 0f;
                a.heardPlayer = a.heardTarget = a.damaged = false;
                return End();
            }

            float now = Now;
            // The chance is rolled on each pass once the delay is over, and a failed roll does not
            // restart the delay. Taunts also wait until the alert line has been spoken, if there
            // is one.
            if (a.lastTauntTime + a.tauntDelay < now && Rand.value < a.tauntChance && (a.alertTaunt || a.alertSnds.Length == 0) && a.tauntSnds.Length > 0)
            {
                a.Speak(a.tauntSnds[Rand.Range(0, a.tauntSnds.Length)], a.tauntVol);
                a.lastTauntTime = now;
            }
            if (!a.alertTaunt && a.alertSnds.Length > 0)
            {
                a.Speak(a.alertSnds[Rand.Range(0, a.alertSnds.Length)], a.alertVol);
                a.lastTauntTime = now;
                a.alertTaunt = true;
            }

            // Measured before the target can change below, so the range tests of this pass use the
            // target it began with.
            float dist = Vector3.Distance(a.myTransform!.position, target.position);

            // A hunter has no range limit here and its path is renewed on every pass.
            if (a.huntPlayer)
            {
                a.InitializeAnim();
                a.target = a.playerTransform;
                a.speedAmt = a.runSpeed;
                if (a.target != null) a.TravelToPoint(a.target.position);
            }
            else
            {
                if (a.heardPlayer && a.IsPlayerTarget(a.target))
                {
                    a.InitializeAnim();
                    a.speedAmt = a.runSpeed;
                    a.SearchTarget(a.lastVisibleTargetPosition);
                }
                if (a.heardTarget)
                {
                    a.InitializeAnim();
                    a.speedAmt = a.runSpeed;
                    a.SearchTarget(a.lastVisibleTargetPosition);
                }
                // WatchCycle set this range before the fight, so an agent hit shortly before keeps
                // the sixfold range until the fight ends.
                if (dist > a.attackRangeAmt)
                {
                    a.target = null;
                    a.speedAmt = a.walkSpeed;
                    return End();
                }
            }
            target = a.target;
            if (target == null) return End();

            a.lastVisibleTargetPosition = a.pursueTarget && a.FPSWalker?.leanObj != null
                ? a.FPSWalker.leanObj.position
                : target.position + target.up * a.targetEyeHeight;

            // Runs after the aim point is stored and may itself swap or drop the target, so the
            // code below goes by targetVisible.
            a.CanSeeTarget();

            if (a.targetVisible)
            {
                a.timeout = Now + 6f;
                if (dist > a.shootRange)
                {
                    if (!a.huntPlayer) a.SearchTarget(a.lastVisibleTargetPosition);
                }
                else
                {
                    // One turn at a time: a running turn updates its own aim point every frame.
                    if (!a.turning) a.StartAttackTurn(a.lastVisibleTargetPosition);
                    a.speedAmt = 0f;
                    a.SetSpeed(0f);
                    if (a.agent != null) a.agent.speed = 0f;
                }
                a.InitializeAnim();
                a.speedAmt = a.runSpeed;
                if (dist < a.shootRange && a.AimAngle() < a.shootAngle)
                {
                    // The shot is yielded as a nested routine; afterShot makes the next call skip
                    // straight to the wait.
                    if (a.attackFinished)
                    {
                        afterShot = true;
                        current = a.Shoot();
                        return true;
                    }
                    a.speedAmt = 0f;
                    a.SetSpeed(0f);
                    if (a.agent != null) a.agent.isStopped = true;
                }
            }
            else if (!a.huntPlayer && a.attackFinished)
            {
                if (a.timeout <= Now)
                {
                    a.heardPlayer = a.heardTarget = false;
                    // Lets the next fight open with an alert line again.
                    a.alertTaunt = false;
                    a.speedAmt = 0f;
                    a.SetSpeed(0f);
                    if (a.agent != null) a.agent.isStopped = true;
                    a.target = null;
                    return End();
                }
                a.InitializeAnim();
                a.speedAmt = a.runSpeed;
                a.SetSpeed(a.runSpeed);
                a.SearchTarget(a.lastVisibleTargetPosition);
            }
            return Pause(a);
        }

        bool Pause(AI a)
        {
            // The wait is a single frame while animInit is set, otherwise 0.3 s.
            current = a.animInit ? null : WaitCycle;
            return true;
        }

        bool End()
        {
            current = null;
            return false;
        }
    }
}
