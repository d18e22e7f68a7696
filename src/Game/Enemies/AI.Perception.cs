/*
 * Decides which target the agent has and whether it is in sight, and sends it after one that is
 * hidden. WatchCycle and the fight loop call CanSeeTarget once a pass and read the fields it
 * writes, such as target, targetVisible, heardPlayer and timeout, to start, keep up or give up a
 * fight. Its stages can return early, so their order matters: a disabled or inactive target is
 * dropped before hearing is tried, and the ray is cast last.
 */
using System;
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Kits.Enemies;
using Kits.FirstPerson;

namespace Game.Enemies;

// Sight, hearing, the leaning player and the search for a target that is out of view.
public sealed partial class AI
{
    /// <summary>The target is the player, or the head the player leans out with.</summary>
    internal bool IsPlayerTarget(Transform? t) =>
        t != null && (t == playerTransform || (FPSWalker != null && t == FPSWalker.leanObj));

    /// <summary>Updates the target and <c>targetVisible</c>: hearing first, then the lean, then one sight ray.</summary>
    public void CanSeeTarget()
    {
        float now = Now;
        // For one second after spawning nothing is noticed, and the earlier results stay as they
        // are.
        if (spawnTime + 1f > now) return;

        if ((TargetAIComponent != null && !TargetAIComponent.enabled) || (target != null && !target.gameObject.activeInHierarchy))
        {
            target = null;
            TargetAIComponent = null;
            heardTarget = false;
            targetVisible = false;
            return;
        }

        var walker = FPSWalker;
        var capsule = walker?.capsule;
        // A faction 1 agent takes notice of the player only once the player has attacked it.
        bool checkPlayer = playerTransform != null && capsule != null && (factionNum != 1 || playerAttacked);
        if (checkPlayer)
        {
            var lean = walker!.leanObj;
            // The aim height is a quarter of the capsule's height: a capsule of 2 gives 0.5 above
            // the player's origin.
            float chestHeight = 0.25f * capsule!.height;
            Vector3 eye = myTransform!.position + upVec * eyeHeight;
            Vector3 chest = playerTransform!.position + upVec * chestHeight;
            float d = Vector3.Distance(eye, chest);

            // Hearing is skipped while the player is already heard, for 2.5 s after dropTime, and
            // when the agent is busy with a target other than the player.
            if (!heardPlayer && !huntPlayer && now > walker.dropTime + 2.5f && d < listenRange
                && (target == null || target == playerTransform || target == lean))
            {
                var weapon = PlayerKitAccess.CurrentWeapon(FindPlayerWeapons());
                if (weapon != null)
                {
                    WeaponBehaviorComponent = weapon;
                    // A shot is heard for two seconds after it starts, unless the weapon is
                    // silent.
                    if (now - weapon.shootStartTime < 2f && !weapon.silentShots)
                    {
                        if (target != null && target == lean)
                        {
                            targetEyeHeight = 0f;
                            pursueTarget = true;
                        }
                        else
                        {
                            target = playerTransform;
                            targetEyeHeight = chestHeight;
                        }
                        heardPlayer = true;
                        timeout = now + 6f;
                        // Returns before the sight test, so targetVisible keeps its old value;
                        // callers go by heardPlayer.
                        return;
                    }
                }
            }

            if (huntPlayer)
            {
                target = playerTransform;
                targetEyeHeight = chestHeight;
            }

            if (d < attackRangeAmt && lean != null)
            {
                float leanAbs = MathF.Abs(walker.leanAmt);
                // The aim moves to the lean object only beyond 2 units and when the agent was hit
                // within 6 s or has heard the player. The height becomes 0 because that object's
                // own position is the aim point.
                if (d > 2f && leanAbs > 0.1f && target == playerTransform && (attackedTime + 6f > now || heardPlayer))
                {
                    targetEyeHeight = 0f;
                    target = lean;
                }
                if ((d < 2f || leanAbs < 0.1f) && target == lean)
                {
                    target = playerTransform;
                    targetEyeHeight = chestHeight;
                }
            }
        }

        bool agentTarget = TargetAIComponent != null && TargetAIComponent.enabled;
        if (target == null || !(IsPlayerTarget(target) || agentTarget))
        {
            targetVisible = false;
            return;
        }

        Vector3 e = myTransform!.position + upVec * eyeHeight;
        targetPos = target.position + target.up * targetEyeHeight;
        targetDistance = Vector3.Distance(e, targetPos);
        // Guards the division when the eye and the aim point coincide.
        targetDirection = targetDistance > 0.00001f ? (targetPos - e) / targetDistance : Vector3.Zero;

        if (targetDistance > attackRangeAmt)
        {
            targetVisible = false;
            sightBlocked = true;
            return;
        }

        sightBlocked = false;

        if (!huntPlayer && timeout < now && attackedTime + 6f < now && IsPlayerTarget(target) && !heardPlayer
            && !(walker?.sprinting ?? false))
        {
            // A calm agent misses a player who is not sprinting in the cone behind it: a dot
            // product below -0.45 means more than about 117 degrees off its facing.
            if (Vector3.Dot(targetDirection, myTransform.forward) < -0.45f)
            {
                sightBlocked = true;
                playerIsBehind = true;
                targetVisible = false;
                return;
            }
        }
        playerIsBehind = false;

        // The nearest hit that is not one of this agent's own limbs (the target's own limbs always count):
        // the target there means in sight, anything else stands in the way.
        var sight = new SightLine { Target = target, Self = myTransform };
        // The ray ends at the aim point, so no hit at all also counts as a clear view.
        bool anyHit = Physics.RaycastNearest(e, targetDirection, targetDistance, searchMask, ref sight, out RaycastHit nearest);
        if (anyHit)
        {
            if (nearest.transform!.IsChildOf(target)) attackHit = nearest;
            else sightBlocked = true;
        }

        if (!sightBlocked)
        {
            targetVisible = true;
            lastVisibleTime = now;
            pursueTarget = FPSWalker != null && target == FPSWalker.leanObj;
            return;
        }

        // A shot sets attackTime two seconds ahead, so a hidden agent that fired less than two
        // seconds ago within listenRange is heard.
        if (TargetAIComponent != null && !huntPlayer && TargetAIComponent.attackTime > now
            && Vector3.Distance(myTransform.position, TargetAIComponent.transform.position) < listenRange)
        {
            heardTarget = true;
            timeout = now + 6f;
        }
        targetVisible = false;
    }

    struct SightLine : IRayHitChoice
    {
        public Transform Target, Self;

        /// <summary>
        /// Bodies without an owning component are passed through.
        /// </summary>
        public readonly bool Counts(PhysicsBody body)
        {
            var t = (body.Owner as Component)?.transform;
            return t != null && (t.IsChildOf(Target) || !t.IsChildOf(Self));
        }
    }

    /// <summary>Runs to a target it cannot see. The position argument is not used: the target's own position is.</summary>
    public void SearchTarget(Vector3 position)
    {
        // The agent stands still for the length of a shot.
        if (!attackFinished) return;
        bool agentTarget = TargetAIComponent != null && TargetAIComponent.enabled;
        if (!IsPlayerTarget(target) && !agentTarget)
        {
            damaged = false;
            timeout = 0f;
            return;
        }
        // A hunter gets its path from the fight loop instead.
        if (huntPlayer || target == null) return;
        speedAmt = runSpeed;
        TravelToPoint(target.position);
    }
}
