using System;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Kits.Enemies;

namespace Game.Enemies;

/// <summary>
/// Poses a figure made of primitives from its animator: legs swing when walking or running, the arms
/// raise the rifle when attacking, the rifle kicks and flashes at each shot, the body flinches when hit
/// and drops when dead. Purely visual.
/// </summary>
public sealed class EnemyFigure : Behaviour
{
    public Transform? hips, torso, head, leftArm, rightArm, leftLeg, rightLeg, rifle;
    public ShapeRenderer? flash;
    /// <summary>Four-legged figures (the deer) swing front and back legs instead of arms.</summary>
    public bool quadruped;
    public Transform? frontLeft, frontRight;

    Animator? anim;
    CharacterDamage? damage;
    TacticalEnemy? tactical;
    NPCAttack? attack;
    float phase;
    float raise;          // 0 rifle low, 1 at the shoulder
    float kick;           // recoil, fades out
    float fall;           // 0 standing, 1 lying
    int flashFrames;
    float flinch;
    Vector3 hipsRest;
    // made once, so taking it off at death makes nothing
    Action<Vector3>? onShot;

    protected override void Awake() => onShot = OnShot;

    protected override void Start()
    {
        anim = GetComponent<Animator>();
        damage = GetComponentInParent<CharacterDamage>();
        tactical = GetComponentInParent<TacticalEnemy>();
        attack = GetComponentInParent<NPCAttack>();
        if (onShot?.Target != this) onShot = OnShot;
        if (attack != null) attack.ShotFired += onShot;
        if (hips != null) hipsRest = hips.localPosition;
        if (flash != null) flash.enabled = false;
    }

    protected override void OnDestroy()
    {
        if (attack != null && onShot != null) attack.ShotFired -= onShot;
    }

    void OnShot(Vector3 end)
    {
        kick = 1f;
        flashFrames = 2;
        if (flash != null)
        {
            flash.enabled = true;
            flash.transform.localRotation = Vec.Euler(0, 0, Rand.Visual.Range(0f, 90f));
        }
    }

    bool Dead => (damage != null && damage.IsDead) || (tactical != null && tactical.dead);

    float LastHit => damage?.lastHitTime ?? tactical?.lastHitTime ?? -10f;

    protected override void LateUpdate()
    {
        float dt = Time.deltaTime;
        if (flashFrames > 0 && --flashFrames == 0 && flash != null) flash.enabled = false;
        if (dt <= 0f) return;

        if (Dead)
        {
            fall = MathF.Min(1f, fall + dt * 2.5f);
            ForgetPose();
            Pose(0f, 0f, 0f);
            // Tip over backwards and settle on the ground.
            float f = fall * fall;
            if (hips != null)
            {
                hips.localRotation = Vec.Euler(-85f * f, 0f, 0f);
                hips.localPosition = hipsRest + new Vector3(0f, -hipsRest.Y * 0.78f * f, -0.3f * f);
            }
            // the rifle drops beside the body
            if (rifle != null)
            {
                rifle.localPosition = Vector3.Lerp(rifle.localPosition, new Vector3(0.45f, 0.05f, 0.2f), f);
                rifle.localRotation = Quaternion.Slerp(rifle.localRotation, Vec.Euler(0f, 70f, 90f), f);
            }
            return;
        }

        int state = anim?.GetInteger("AnimState") ?? 0;
        if (anim != null && anim.ConsumeTrigger("Attack")) raise = MathF.Max(raise, 0.6f);
        float wantRaise = state == 3 || kick > 0.05f ? 1f : 0f;
        raise = Mathf.MoveTowards(raise, wantRaise, dt * 5f);
        kick = MathF.Max(0f, kick - dt * 8f);

        float stride = state == 2 ? 1f : state == 1 ? 0.55f : 0f;
        float rate = state == 2 ? 9f : 5f;
        if (stride > 0f) phase += dt * rate;
        else phase = Mathf.MoveTowards(phase % MathF.PI, 0f, dt * 6f);

        flinch = MathF.Max(0f, 1f - (Time.time - LastHit) * 5f);
        // A figure standing still or holding its aim poses the same way frame after frame; only this
        // behaviour moves the limbs, so the last pose still stands.
        if (posed && Same(stride, posedStride) && Same(raise, posedRaise) && Same(flinch, posedFlinch) && Same(kick, posedKick) && Same(phase, posedPhase)) return;
        Pose(stride, raise, flinch);
        posed = true;
        posedStride = stride; posedRaise = raise; posedFlinch = flinch; posedKick = kick; posedPhase = phase;
    }

    bool posed;
    float posedStride, posedRaise, posedFlinch, posedKick, posedPhase;

    static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    // What each part was last posed from. Only this behaviour moves the limbs, so a part whose inputs are the
    // same as last time already stands as they would put it: it is not turned again, and a figure holding
    // its aim touches its arms and rifle only, not every limb and everything under it.
    float legsSwing = float.NaN, armPitch = float.NaN, armSwingPosed = float.NaN, armRaise = float.NaN;
    float rifleRaise = float.NaN, rifleKick = float.NaN, torsoTilt = float.NaN, headTilt = float.NaN, hipsLift = float.NaN;

    void ForgetPose() =>
        legsSwing = armPitch = armSwingPosed = armRaise = rifleRaise = rifleKick = torsoTilt = headTilt = hipsLift = float.NaN;

    void Pose(float stride, float raise, float flinch)
    {
        posed = false;
        float sinPhase = MathF.Sin(phase);
        float swing = sinPhase * 38f * stride;
        bool legs = !Same(swing, legsSwing);
        legsSwing = swing;
        if (legs)
        {
            if (leftLeg != null) leftLeg.localRotation = Vec.Euler(swing, 0, 0);
            if (rightLeg != null) rightLeg.localRotation = Vec.Euler(-swing, 0, 0);
        }

        if (quadruped)
        {
            if (legs)
            {
                if (frontLeft != null) frontLeft.localRotation = Vec.Euler(-swing, 0, 0);
                if (frontRight != null) frontRight.localRotation = Vec.Euler(swing, 0, 0);
            }
            float nod = 20f * (1f - stride);
            if (!Same(nod, headTilt))
            {
                headTilt = nod;
                if (head != null) head.localRotation = Vec.Euler(nod, 0, 0);
            }
            return;
        }

        // Arms: low and swinging a little while moving, forward at the shoulder to fire.
        float armSwing = swing * 0.25f * (1f - raise);
        float pitch = Mathf.Lerp(-25f, -88f, raise) - kick * 6f;
        if (!Same(pitch, armPitch) || !Same(armSwing, armSwingPosed) || !Same(raise, armRaise))
        {
            armPitch = pitch; armSwingPosed = armSwing; armRaise = raise;
            if (rightArm != null) rightArm.localRotation = Vec.Euler(pitch + armSwing, 0, 0);
            if (leftArm != null) leftArm.localRotation = Vec.Euler(pitch - armSwing, 0, Mathf.Lerp(0f, -18f, raise));
        }
        if (rifle != null && (!Same(raise, rifleRaise) || !Same(kick, rifleKick)))
        {
            rifleRaise = raise; rifleKick = kick;
            rifle.localPosition = new Vector3(0.08f, Mathf.Lerp(1.08f, 1.42f, raise), Mathf.Lerp(0.3f, 0.42f, raise) - kick * 0.05f);
            rifle.localRotation = Vec.Euler(Mathf.Lerp(25f, 0f, raise) - kick * 4f, 0, 0);
        }
        float tilt = -flinch * 14f + stride * 6f;
        if (torso != null && !Same(tilt, torsoTilt)) { torsoTilt = tilt; torso.localRotation = Vec.Euler(tilt, 0, 0); }
        float nodDown = -flinch * 10f;
        if (head != null && !Same(nodDown, headTilt)) { headTilt = nodDown; head.localRotation = Vec.Euler(nodDown, 0, 0); }
        float lift = MathF.Abs(sinPhase) * 0.05f * stride;
        if (hips != null && !Same(lift, hipsLift))
        {
            hipsLift = lift;
            hips.localRotation = Quaternion.Identity;
            hips.localPosition = hipsRest + new Vector3(0f, lift, 0f);
        }
    }
}
