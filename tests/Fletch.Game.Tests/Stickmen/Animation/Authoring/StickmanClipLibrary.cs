/*
 * Defines the clips as code: All yields one ClipAuthoring per motion, each with a file name, a
 * length in seconds and a loop flag. Cyclic motions pass Cycle a function from a phase p in
 * radians to a pose, so sines and cosines keep the limbs in step and close the loop; the others
 * place poses at chosen times with Key. Most poses start from a fresh Stand() and override joints.
 * Set replaces all three angles of a joint, so an omitted y or z becomes 0 rather than keeping
 * Stand's value.
 */
using Fletch.Engine;
using static System.MathF;
using static Fletch.Game.StickmanJoints;

namespace Fletch.Game.Tests.Stickmen.Animation.Authoring;

/// <summary>The stickman's and the archer's motions as key poses; see <see cref="Pose"/> for the angle conventions.</summary>
public static class StickmanClipLibrary
{
    /// <summary>
    /// Ends with a slash because file names are appended to it directly.
    /// </summary>
    public const string Dir = "animation/";

    /// <summary>Upright, arms hanging a little away from the body, elbows soft.</summary>
    public static Pose Stand() => new Pose()
        .Set(Spine, 2).Set(Neck, 1).Set(Head, -2)
        .Set(UpperArmL, 0, 0, -7).Set(UpperArmR, 0, 0, 7)
        .Set(LowerArmL, -10).Set(LowerArmR, -10)
        .Set(UpperLegL, 0, 0, -3).Set(UpperLegR, 0, 0, 3)
        .Set(LowerLegL, 2).Set(LowerLegR, 2);

    /// <summary>
    /// Keeps the positive half of a wave and flattens the rest to 0. With a sine or cosine as
    /// input, a knee or elbow bends during one half of the cycle and holds its base angle during
    /// the other.
    /// </summary>
    private static float Pos01(float x) => Max(0f, x);

    /// <summary>
    /// Runs lazily and builds new clips on every enumeration, so keep the result if the same
    /// instances are needed twice.
    /// </summary>
    public static IEnumerable<ClipAuthoring> All()
    {
        yield return Idle1();
        yield return Idle2();
        yield return Idle3();
        yield return Idle4();
        yield return Idle5();
        yield return Walk();
        yield return ZombieWalk();
        yield return Run();
        yield return PanicRun();
        yield return Fear();
        yield return Dying();
        yield return Dance1();
        yield return Dance2();
        yield return Dance3();
        yield return Hanging();
        // The right-hand guard is derived from this same object, so a change to DefendLeft reaches
        // both files. The side walk below works the same way.
        var defend = DefendLeft();
        yield return defend;
        yield return Mirrored(defend, Dir + "stickman-defend-right.clip.json");
        yield return Throw();
        var side = SideWalkLeft();
        yield return side;
        yield return Mirrored(side, Dir + "stickman-sidewalk-right.clip.json");
        yield return ArcherIdle();
        yield return ArcherAim();
        // The release event sits at 0.35 s, the same time as the key where the arm is over the
        // top; move both together. The first key is ArcherAimPose(0), which is also the aiming
        // pose at phase 0, so the throw can follow the aim without a jump there.
        yield return ArcherThrow();
    }

    private static ClipAuthoring Mirrored(ClipAuthoring source, string file) => source.MirroredAs(file);

    // ---- idles ----

    /// <summary>Breathing: the chest rises, the arms drift out and back.</summary>
    private static ClipAuthoring Idle1() => new ClipAuthoring(Dir + "stickman-idle1.clip.json", 2.4f, true).Cycle(6, p =>
    {
        // At b = 1 the spine straightens from 2 to 0 and the upper arms open from 7 to 9 degrees.
        // Neck and head each add b, which cancels the spine's -2b, so the face keeps its pitch
        // while the chest moves.
        float b = Sin(p);
        return Stand()
            .Set(Spine, 2 - 2 * b).Set(Neck, 2 + b).Set(Head, -2 + b)
            .Set(UpperArmL, 0, 0, -7 - 2 * b).Set(UpperArmR, 0, 0, 7 + 2 * b)
            .Set(LowerArmL, -10 - 3 * b).Set(LowerArmR, -10 - 3 * b);
    });

    /// <summary>Looking around: the head turns left and right, the weight shifts from foot to foot.</summary>
    private static ClipAuthoring Idle2() => new ClipAuthoring(Dir + "stickman-idle2.clip.json", 4f, true).Cycle(8, p =>
    {
        // Look and sway share one phase, so the turn of the head and the shift of weight peak
        // together. At 1 the spine, neck and head turns add up to 8 + 12 + 28 = 48 degrees to the
        // right.
        float look = Sin(p), sway = Sin(p);
        // The hips roll by 3 * sway and both thighs take -3 * sway, which cancels the roll, so the
        // legs keep their 4 degree spread instead of tipping with the pelvis.
        return Stand()
            .Set(Hips, 0, 0, 3 * sway)
            .Set(UpperLegL, 0, 0, -4 - 3 * sway).Set(UpperLegR, 0, 0, 4 - 3 * sway)
            .Set(Spine, 2, 8 * look, -2 * sway).Set(Neck, 1, 12 * look).Set(Head, -2, 28 * look, -3 * sway)
            .Set(UpperArmL, 2 * look, 0, -7).Set(UpperArmR, -2 * look, 0, 7);
    });

    /// <summary>Hands on the hips, rocking gently.</summary>
    private static ClipAuthoring Idle3() => new ClipAuthoring(Dir + "stickman-idle3.clip.json", 2.8f, true).Cycle(6, p =>
    {
        float b = Sin(p);
        // The upper arms go 42 degrees outward and the forearms fold about 100 degrees back
        // inward, which brings the hands to the waist. The signs are opposite on the two sides
        // because +z points toward +x for both arms.
        return Stand()
            .Set(UpperLegL, 0, 0, -7).Set(UpperLegR, 0, 0, 7)
            .Set(Spine, 1 - 2 * b, 4 * b, 0).Set(Head, -4, -6 * b, 2 * b)
            .Set(UpperArmL, 15, 0, -42 - 2 * b).Set(LowerArmL, -15, 0, 100).Set(HandL, 0, 0, 30)
            .Set(UpperArmR, 15, 0, 42 + 2 * b).Set(LowerArmR, -15, 0, -100).Set(HandR, 0, 0, -30);
    });

    /// <summary>Scratching the head with the right hand, head tilted.</summary>
    private static ClipAuthoring Idle4() => new ClipAuthoring(Dir + "stickman-idle4.clip.json", 2f, true).Cycle(8, p =>
    {
        float scratch = Sin(4 * p);
        // Neck and head lean 4 + 12 = 16 degrees to the right, toward the raised hand. The right
        // upper arm is lifted past horizontal and the elbow folded by about 125 degrees to bring
        // the hand to the head.
        return Stand()
            .Set(Head, 4, 10, -12).Set(Neck, 3, 0, -4)
            .Set(UpperArmR, -105, 0, 55).Set(LowerArmR, -125 + 10 * scratch, 0, 0).Set(HandR, -20)
            .Set(UpperArmL, 0, 0, -6).Set(LowerArmL, -12);
    });

    /// <summary>Impatient: checks the watch on the left wrist and taps the left foot.</summary>
    private static ClipAuthoring Idle5() => new ClipAuthoring(Dir + "stickman-idle5.clip.json", 1.2f, true)
        .Key(0f, Idle5Pose(0)).Key(0.2f, Idle5Pose(1)).Key(0.4f, Idle5Pose(0))
        .Key(0.6f, Idle5Pose(0)).Key(0.8f, Idle5Pose(1)).Key(1.0f, Idle5Pose(0));

    /// <summary>
    /// Tap runs from 0 (foot at rest) to 1 (foot raised): the thigh goes from -10 to -14, the knee
    /// from 12 to 18 and the foot from 0 to -40. Everything else ignores tap, so the arms and head
    /// hold still. The keys repeat tap 0 at 0.4 and 0.6 s, which makes a pause between the two
    /// taps.
    /// </summary>
    private static Pose Idle5Pose(float tap) => Stand()
        .Set(UpperLegL, -10 - 4 * tap, 0, -5).Set(LowerLegL, 12 + 6 * tap).Set(FootL, -40 * tap)
        .Set(Spine, 4, 5).Set(Neck, 10).Set(Head, 22, 18)
        .Set(UpperArmL, -30, 60, -8).Set(LowerArmL, -72).Set(HandL, 0, 0, 0)
        .Set(UpperArmR, 0, 0, 8).Set(LowerArmR, -14);

    // ---- locomotion ----

    /// <summary>Walk: legs swing ±28°, the swinging knee lifts, arms swing opposite the legs, hips bob and turn.</summary>
    private static ClipAuthoring Walk() => new ClipAuthoring(Dir + "stickman-walk.clip.json", 1f, true).Cycle(8, p =>
    {
        // The cosine places the legs and the sine tells which one is swinging. At p = 0 the left
        // thigh is fully forward at -28; while s is negative it travels from back to front, so
        // that is when the left knee bends, up to 6 + 42 = 48 at s = -1.
        float c = Cos(p), s = Sin(p);
        // The spine's -10 * c works against the hips' 6 * c, so the chest turns opposite the
        // pelvis, by 4 degrees net. Each elbow bends further, from -18 to -32, as its arm swings
        // forward.
        return Stand()
            .Set(Hips, 0, 6 * c, 0)
            .Set(UpperLegL, -28 * c, 0, -3).Set(LowerLegL, 6 + 42 * Pos01(-s))
            .Set(UpperLegR, 28 * c, 0, 3).Set(LowerLegR, 6 + 42 * Pos01(s))
            .Set(Spine, 6, -10 * c).Set(Neck, 2).Set(Head, -4, 4 * c)
            .Set(UpperArmL, 26 * c, 0, -7).Set(LowerArmL, -18 - 14 * Pos01(-c))
            .Set(UpperArmR, -26 * c, 0, 7).Set(LowerArmR, -18 - 14 * Pos01(c));
    });

    /// <summary>Zombie walk: arms stretched ahead, a stiff dragging limp, head lolling, body swaying.</summary>
    private static ClipAuthoring ZombieWalk() => new ClipAuthoring(Dir + "stickman-zombiewalk.clip.json", 1.8f, true).Cycle(8, p =>
    {
        float c = Cos(p), s = Sin(p);
        // The limp comes from unequal sides: the left thigh swings 20 degrees and its knee runs
        // from 5 to 23, while the right thigh swings 14 and its knee only from 10 to 18. Keep the
        // two sides different when tuning. Upper arms near -80 point almost straight ahead.
        return Stand()
            .Set(Hips, 0, 5 * c, 4 * s)
            .Set(UpperLegL, -20 * c, 0, -4).Set(LowerLegL, 5 + 18 * Pos01(-s))
            .Set(UpperLegR, 14 * c, 0, 4).Set(LowerLegR, 10 + 8 * Pos01(s))
            .Set(Spine, 14, -6 * c, -5 * s).Set(Neck, 8, 0, 4 * s).Set(Head, 10, -10, -16 + 5 * s)
            .Set(UpperArmL, -82 + 4 * s, 0, 8).Set(LowerArmL, -6 - 3 * c).Set(HandL, 25)
            .Set(UpperArmR, -78 - 4 * s, 0, -8).Set(LowerArmR, -6 + 3 * c).Set(HandR, 25);
    });

    /// <summary>Run: leaning forward, big leg swings with high knees, bent arms pumping, a flight phase.</summary>
    private static ClipAuthoring Run() => new ClipAuthoring(Dir + "stickman-run.clip.json", 0.62f, true).Cycle(8, p =>
    {
        float c = Cos(p), s = Sin(p);
        // The -8 offset shifts the stride forward, so a thigh runs from -50 in front to 34 behind.
        // The knee reaches 18 + 80 = 98 halfway through its forward swing. The elbows stay fixed
        // at -88, and all the pumping comes from the upper arms.
        var pose = Stand()
            .Set(Hips, 4, 8 * c, 0)
            .Set(UpperLegL, -8 - 42 * c, 0, -3).Set(LowerLegL, 18 + 80 * Pos01(-s))
            .Set(UpperLegR, -8 + 42 * c, 0, 3).Set(LowerLegR, 18 + 80 * Pos01(s))
            .Set(Spine, 16, -14 * c).Set(Neck, -4).Set(Head, -10, 6 * c)
            .Set(UpperArmL, 48 * c, 0, -10).Set(LowerArmL, -88)
            .Set(UpperArmR, -48 * c, 0, 10).Set(LowerArmR, -88);
        // Doubling the phase gives two flights per cycle, one per stride. The lift peaks at 22
        // when p is 0 or PI, with the legs farthest apart, and is 0 from PI/4 to 3PI/4 while they
        // pass each other.
        pose.Lift = 22 * Pos01(Cos(2 * p));
        return pose;
    });

    /// <summary>Panic run: upright, arms flailing over the head, head shaking, quick steps.</summary>
    private static ClipAuthoring PanicRun() => new ClipAuthoring(Dir + "stickman-panicrun.clip.json", 0.5f, true).Cycle(8, p =>
    {
        float c = Cos(p), s = Sin(p);
        // The head shakes on 2 * p, twice per stride cycle. The arms swing in opposite directions
        // in x, but the shared 14 * c tilts both to the same side, so the flailing does not look
        // symmetrical.
        var pose = Stand()
            .Set(Hips, 0, 6 * c, 0)
            .Set(UpperLegL, -5 - 38 * c, 0, -4).Set(LowerLegL, 15 + 70 * Pos01(-s))
            .Set(UpperLegR, -5 + 38 * c, 0, 4).Set(LowerLegR, 15 + 70 * Pos01(s))
            .Set(Spine, -4, -6 * c).Set(Neck, -6).Set(Head, -16, 18 * Sin(2 * p))
            .Set(UpperArmL, -160 + 22 * s, 0, -28 + 14 * c).Set(LowerArmL, -25 - 20 * s)
            .Set(UpperArmR, -160 - 22 * s, 0, 28 + 14 * c).Set(LowerArmR, -25 + 20 * s);
        // Same double-phase flight as in Run, with a lower peak of 14.
        pose.Lift = 14 * Pos01(Cos(2 * p));
        return pose;
    });

    /// <summary>Fear: crouched and hunched, arms shielding the head, trembling.</summary>
    private static ClipAuthoring Fear() => new ClipAuthoring(Dir + "stickman-fear.clip.json", 0.6f, true).Cycle(6, p =>
    {
        // Keys lie PI/3 apart, so the division yields the key number; Round keeps a value just
        // under a whole number from being cut down by the cast. The key count must stay even: with
        // 6, key 5 gives -1 and the loop returns to key 0 at +1, while an odd count would put two
        // equal signs side by side.
        float j = (int)Round(p / (PI / 3)) % 2 == 0 ? 1f : -1f; // a tremble that flips every key
        // The pose is grounded, so thighs at -62 and knees at 100 lower the hips into the crouch
        // by themselves. Only the small j terms move, and the head's lean cancels the spine's.
        return Stand()
            .Set(UpperLegL, -62, 0, -12).Set(LowerLegL, 100)
            .Set(UpperLegR, -62, 0, 12).Set(LowerLegR, 100)
            .Set(Spine, 38, 0, 2 * j).Set(Neck, 14).Set(Head, 14, 0, -2 * j)
            .Set(UpperArmL, -122 + 3 * j, 0, 22).Set(LowerArmL, -100).Set(HandL, -20)
            .Set(UpperArmR, -122 - 3 * j, 0, -22).Set(LowerArmR, -100).Set(HandR, -20);
    });

    /// <summary>Dying: recoils from the hit, falls over backward, bounces once and lies spread out.</summary>
    private static ClipAuthoring Dying()
    {
        // Lying is not grounded, since the hips' height can't come from the legs here.
        // HipsPosition puts them 26 units up and 262 back along -z, and Hips at -88 lays the body
        // almost flat on its back.
        var lying = new Pose { Grounded = false, HipsPosition = new(0, 26, -262) }
            .Set(Hips, -88).Set(Spine, 8, 0, 3).Set(Neck, 4).Set(Head, -10, 25)
            .Set(UpperArmL, -10, 0, -72).Set(LowerArmL, -25).Set(UpperArmR, 10, 0, 80).Set(LowerArmR, -10)
            .Set(UpperLegL, -32, 0, -10).Set(LowerLegL, 55).Set(FootL, 20)
            .Set(UpperLegR, -4, 0, 12).Set(LowerLegR, 6).Set(FootR, 60);
        // Clone first, because Set changes the pose it is called on and lying is used for three
        // keys.
        var bounce = lying.Clone();
        // Raises the hips by 18 units, from 26 to 44, and moves them 7 forward. Joints not set
        // below, such as the hips' angle, the forearms and the feet, keep their lying values.
        bounce.HipsPosition = new(0, 44, -255);
        bounce.Set(Spine, 16, 0, 3).Set(Head, 0, 20).Set(UpperArmL, -30, 0, -60).Set(UpperArmR, -20, 0, 65)
            .Set(UpperLegL, -45, 0, -10).Set(LowerLegL, 60).Set(UpperLegR, -18, 0, 10);
        // The first two keys are grounded and the rest give the hips position explicitly, moving
        // back from -150 to -262 as the body drops. The same lying pose at 1.02 and 1.3 s keeps
        // the body still until the clip ends.
        return new ClipAuthoring(Dir + "stickman-dying.clip.json", 1.3f, false)
            .Key(0f, Stand())
            .Key(0.12f, Stand().Set(Hips, -8).Set(Spine, -28).Set(Neck, -10).Set(Head, -25)
                .Set(UpperArmL, -75, 0, -35).Set(LowerArmL, -25).Set(UpperArmR, -70, 0, 35).Set(LowerArmR, -25)
                .Set(UpperLegL, -25, 0, -4).Set(LowerLegL, 25))
            .Key(0.42f, new Pose { Grounded = false, HipsPosition = new(0, 180, -150) }
                .Set(Hips, -45).Set(Spine, -18).Set(Neck, -6).Set(Head, -15)
                .Set(UpperArmL, -120, 0, -45).Set(LowerArmL, -30).Set(UpperArmR, -110, 0, 50).Set(LowerArmR, -20)
                .Set(UpperLegL, -40, 0, -8).Set(LowerLegL, 45).Set(FootL, 20)
                .Set(UpperLegR, -5, 0, 8).Set(LowerLegR, 10).Set(FootR, 40))
            .Key(0.72f, lying)
            .Key(0.86f, bounce)
            .Key(1.02f, lying)
            .Key(1.3f, lying);
    }

    // ---- dances ----

    /// <summary>Dance 1 (enemy): bouncing on the knees, fists pumping up in turn, hips swinging.</summary>
    private static ClipAuthoring Dance1() => new ClipAuthoring(Dir + "stickman-dance1.clip.json", 0.8f, true).Cycle(8, p =>
    {
        // The hips swing once per cycle while b, on the doubled phase, dips twice: it is 0 at p =
        // 0 and PI, and 1 at PI/2 and 3PI/2. Each dip therefore falls on the far end of a swing.
        float s = Sin(p), b = 0.5f - 0.5f * Cos(2 * p);
        // The pose is grounded, so bending the knees by 40 * b is what lowers the body. At s = 1
        // the left upper arm is up at -160 with the forearm at -30, while the right is down at -30
        // with the forearm at -80; half a cycle later they swap.
        return Stand()
            .Set(Hips, 0, 16 * s, 0)
            .Set(UpperLegL, -22 * b, 0, -8).Set(LowerLegL, 40 * b)
            .Set(UpperLegR, -22 * b, 0, 8).Set(LowerLegR, 40 * b)
            .Set(Spine, 6 * b, -10 * s, 8 * s).Set(Head, 12 * b, -8 * s)
            .Set(UpperArmL, -95 - 65 * s, 0, -22).Set(LowerArmL, -55 + 25 * s)
            .Set(UpperArmR, -95 + 65 * s, 0, 22).Set(LowerArmR, -55 - 25 * s);
    });

    /// <summary>Dance 2 (freed hostage): jumps for joy with both arms up, then waves them.</summary>
    private static ClipAuthoring Dance2()
    {
        // A positive armZ spreads both arms outward, as the left side gets the negated value. ArmX
        // tells the two uses apart: 25 holds the arms behind the body before the jump, -150 keeps
        // them up on landing.
        Pose Crouch(float armX, float armZ) => Stand()
            .Set(UpperLegL, -45, 0, -6).Set(LowerLegL, 80).Set(UpperLegR, -45, 0, 6).Set(LowerLegR, 80)
            .Set(Spine, 22).Set(Head, -10)
            .Set(UpperArmL, armX, 0, -armZ).Set(LowerArmL, -20).Set(UpperArmR, armX, 0, armZ).Set(LowerArmR, -20);
        Pose Up(float lift, float thigh, float knee, float armZ)
        {
            var pose = Stand()
                .Set(UpperLegL, thigh, 0, -6).Set(LowerLegL, knee).Set(UpperLegR, thigh, 0, 6).Set(LowerLegR, knee)
                .Set(Spine, -6).Set(Head, -18)
                .Set(UpperArmL, -168, 0, -armZ).Set(LowerArmL, -10).Set(UpperArmR, -168, 0, armZ).Set(LowerArmR, -10);
            // Lift is the clearance under the lower foot, not the height of the hips: tucking the
            // legs lowers the grounded height first, and the lift is added on top.
            pose.Lift = lift;
            return pose;
        }
        // The jump fills the first half: lift 45, 150 and 55 between two crouches, with the legs
        // tucked most at the peak. In the second half lift stays 0 and armZ goes 48, 12, 48, which
        // is the wave. The last key at 0.88 leads back into the crouch at 0.
        return new ClipAuthoring(Dir + "stickman-dance2.clip.json", 1f, true)
            .Key(0f, Crouch(25, 20))
            .Key(0.12f, Up(45, -8, 12, 15))
            .Key(0.25f, Up(150, -35, 60, 32))
            .Key(0.38f, Up(55, -10, 15, 25))
            .Key(0.5f, Crouch(-150, 30))
            .Key(0.62f, Up(0, 0, 4, 48))
            .Key(0.75f, Up(0, 0, 4, 12))
            .Key(0.88f, Up(0, 0, 4, 48));
    }

    /// <summary>Dance 3 (commander): the disco point, right hand up and down across the body, then the left.</summary>
    private static ClipAuthoring Dance3()
    {
        // Bounce scales the bend of the left leg; 0 leaves it straight. The left arm has the same
        // angles here and in PointDown, so only the right one moves during this half.
        Pose PointUp(float bounce) => Stand()
            .Set(Hips, 0, -10, -5)
            .Set(UpperLegL, -10 * bounce, 0, -12).Set(LowerLegL, 20 * bounce).Set(UpperLegR, 0, 0, 6).Set(LowerLegR, 4)
            .Set(Spine, 2, 8, -6).Set(Head, -18, 15, -5)
            .Set(UpperArmR, -155, 0, 35).Set(LowerArmR, -4)
            .Set(UpperArmL, 10, 0, -40).Set(LowerArmL, -20, 0, 95);
        // The right arm's z changes from 35 (outward) in PointUp to -30 here, which carries the
        // hand across the body. Bounce 1 bends both knees to 40 and so lowers the grounded hips.
        Pose PointDown(float bounce) => Stand()
            .Set(Hips, 0, 10, 4)
            .Set(UpperLegL, -25 * bounce, 0, -5).Set(LowerLegL, 40 * bounce).Set(UpperLegR, -25 * bounce, 0, 5).Set(LowerLegR, 40 * bounce)
            .Set(Spine, 10, -15, 5).Set(Head, 20, -20)
            .Set(UpperArmR, -45, -20, -30).Set(LowerArmR, -10)
            .Set(UpperArmL, 10, 0, -40).Set(LowerArmL, -20, 0, 95);
        // The second half is the first one mirrored, so edits to the two poses reach both sides.
        // Keys come every 0.2 s, and the last at 1.4 leaves the same gap before the loop restarts
        // at 1.6.
        return new ClipAuthoring(Dir + "stickman-dance3.clip.json", 1.6f, true)
            .Key(0f, PointUp(0)).Key(0.2f, PointDown(1)).Key(0.4f, PointUp(0)).Key(0.6f, PointDown(1))
            .Key(0.8f, PointUp(0).Mirror()).Key(1f, PointDown(1).Mirror()).Key(1.2f, PointUp(0).Mirror()).Key(1.4f, PointDown(1).Mirror());
    }

    /// <summary>Hanging by the hands from something overhead, legs dangling and kicking slowly.</summary>
    private static ClipAuthoring Hanging() => new ClipAuthoring(Dir + "stickman-hanging.clip.json", 2.4f, true).Cycle(6, p =>
    {
        float s = Sin(p), c = Cos(p);
        // Starts from an empty pose instead of Stand, so unset joints stay at the rest rotation.
        // With Grounded off and HipsPosition left at its default, the hips stay at one height. The
        // thighs take 14 * s with opposite signs, so the legs kick in turn while both arms sway
        // together.
        var pose = new Pose { Grounded = false }
            .Set(Hips, 3 * s).Set(Spine, -3 - 2 * s).Set(Neck, -4).Set(Head, -18, 6 * c)
            .Set(UpperArmL, -172 + 3 * s, 0, -14).Set(LowerArmL, -6).Set(HandL, -10)
            .Set(UpperArmR, -172 + 3 * s, 0, 14).Set(LowerArmR, -6).Set(HandR, -10)
            .Set(UpperLegL, -12 + 14 * s, 0, -5).Set(LowerLegL, 22 - 12 * c).Set(FootL, 35)
            .Set(UpperLegR, -12 - 14 * s, 0, 5).Set(LowerLegR, 22 + 12 * c).Set(FootR, 35);
        return pose;
    });

    // ---- actions ----

    /// <summary>Defend to the left: a step and a lean to the left, forearms raised as a guard, head ducked.</summary>
    private static ClipAuthoring DefendLeft()
    {
        // K blends from a near-standing pose at 0 to the full guard at 1. The 7 * (1 - k) term
        // fades out Stand's arm spread: the left upper arm's z is -7 at k = 0, -25 at k = 1 and
        // -11.25 - 3.85 = -15.1 at k = 0.45.
        Pose Guard(float k) => Stand()
            .Set(Hips, 0, -12 * k, 6 * k)
            .Set(UpperLegL, -6 * k, 0, -18 * k).Set(LowerLegL, 18 * k).Set(UpperLegR, 4 * k, 0, -2 * k).Set(LowerLegR, 14 * k)
            .Set(Spine, 14 * k, -22 * k, 14 * k).Set(Neck, 6 * k).Set(Head, 14 * k, -10 * k, 6 * k)
            .Set(UpperArmL, -105 * k, 0, -25 * k - 7 * (1 - k)).Set(LowerArmL, -10 - 100 * k)
            .Set(UpperArmR, -80 * k, 0, 15 * k + 7 * (1 - k)).Set(LowerArmR, -10 - 115 * k);
        // The guard is up after 0.15 s, and the dip to 0.93 keeps the hold from looking frozen.
        // The clip ends with the guard partly lowered at 0.45, not back at standing, and the event
        // fires at that same moment, so its time must follow the clip's length.
        return new ClipAuthoring(Dir + "stickman-defend-left.clip.json", 1f, false)
            .Key(0f, Guard(0)).Key(0.15f, Guard(1)).Key(0.5f, Guard(0.93f)).Key(0.8f, Guard(1)).Key(1f, Guard(0.45f))
            .Event(1f, "OnDefendAnimEnd");
    }

    /// <summary>Enemy's throw: winds the right arm back behind the head, whips it over the top, follows through.
    /// The arm comes over at about 0.85 s; the projectile leaves 1 s after the throw starts.</summary>
    private static ClipAuthoring Throw()
    {
        // Left leg forward, right leg back, shared by all keys after the first. Each key clones
        // it, since Set changes its own pose and the keys would otherwise share one object.
        var stance = Stand().Set(UpperLegL, -18, 0, -5).Set(LowerLegL, 8).Set(UpperLegR, 12, 0, 5).Set(LowerLegR, 6);
        // The right upper arm's x keeps growing, 60, 155, 210, 275, 310, instead of wrapping at
        // 180, which shows one continuous sweep back, up and over. Neighbouring keys differ by at
        // most 95 degrees, so the shorter way between them is also the intended one. The spine
        // turns right to 32 for the wind-up and then left to -30 for the whip.
        return new ClipAuthoring(Dir + "stickman-throw.clip.json", 1.25f, false)
            .Key(0f, Stand())
            .Key(0.3f, stance.Clone().Set(Spine, 0, 22).Set(Head, 0, -18)
                .Set(UpperArmR, 60, 0, 20).Set(LowerArmR, -30).Set(UpperArmL, -60, 0, -10).Set(LowerArmL, -20))
            .Key(0.6f, stance.Clone().Set(Spine, -10, 32).Set(Head, -5, -28)
                .Set(UpperArmR, 155, 0, 20).Set(LowerArmR, -85).Set(UpperArmL, -80, 0, -15).Set(LowerArmL, -15))
            .Key(0.85f, stance.Clone().Set(Spine, 14, -18).Set(Head, -10, 12)
                .Set(UpperArmR, 210, 0, 15).Set(LowerArmR, -20).Set(UpperArmL, 10, 0, -20).Set(LowerArmL, -30))
            .Key(1f, stance.Clone().Set(Spine, 26, -30).Set(Head, -18, 20)
                .Set(UpperArmR, 275, 0, -12).Set(LowerArmR, -12).Set(UpperArmL, 35, 0, -20).Set(LowerArmL, -30))
            .Key(1.25f, stance.Clone().Set(Spine, 14, -15).Set(Head, -6, 10)
                .Set(UpperArmR, 310, 0, 0).Set(LowerArmR, -20).Set(UpperArmL, 15, 0, -12).Set(LowerArmL, -20));
    }

    /// <summary>Side walk to the left: the left foot steps out, the right one closes up, hips rocking.</summary>
    private static ClipAuthoring SideWalkLeft() => new ClipAuthoring(Dir + "stickman-sidewalk-left.clip.json", 0.8f, true).Cycle(8, p =>
    {
        float s = Sin(p), c = Cos(p);
        // The left thigh moves from 0 out to -24 while c is positive, with its knee bent up to 34
        // at c = 1; the right knee bends in the other half of the cycle. Hips and spine roll by -4
        // * s and 4 * s, which cancel, so the chest stays level.
        return Stand()
            .Set(Hips, 0, 0, -4 * s)
            .Set(UpperLegL, -14 * Pos01(c), 0, -12 - 12 * s).Set(LowerLegL, 6 + 28 * Pos01(c))
            .Set(UpperLegR, -14 * Pos01(-c), 0, 12 - 12 * s).Set(LowerLegR, 6 + 28 * Pos01(-c))
            .Set(Spine, 5, 0, 4 * s).Set(Head, -4, -15, -3 * s)
            .Set(UpperArmL, -8, 0, -14 - 8 * s).Set(LowerArmL, -25)
            .Set(UpperArmR, -8, 0, 14 - 8 * s).Set(LowerArmR, -25);
    });

    // ---- the archer ----

    private static Pose ArcherStance() => Stand()
        .Set(UpperLegL, -16, 0, -7).Set(LowerLegL, 8).Set(UpperLegR, 12, 0, 7).Set(LowerLegR, 8);

    /// <summary>Archer at rest after the throw.</summary>
    private static ClipAuthoring ArcherIdle() => new ClipAuthoring(Dir + "archer-idle.clip.json", 2.4f, true).Cycle(6, p =>
    {
        float b = Sin(p);
        // The head's turn of 6 cancels the spine's -6, so the face points ahead although the chest
        // is turned. Joints not set here, including the legs, come from Stand.
        return Stand().Set(Spine, 3 - 2 * b, -6).Set(Head, -2 + b, 6)
            .Set(UpperArmL, 0, 0, -8 - 2 * b).Set(UpperArmR, 4, 0, 8 + 2 * b).Set(LowerArmR, -20 - 3 * b);
    });

    /// <summary>Archer aiming: turned side-on, left arm pointing at the target, the arrow held high over the right shoulder.</summary>
    private static ClipAuthoring ArcherAim() => new ClipAuthoring(Dir + "archer-aim.clip.json", 2f, true).Cycle(6, p => ArcherAimPose(Sin(p)));

    /// <summary>
    /// The spine turns 28 degrees to the right, and the neck's -12 and the head's -16 undo all of
    /// it, so the chest is side-on while the face stays on the target. Change the three together.
    /// Breathe moves only the spine and the upper arms, by 1 or 2 degrees, to keep the aim steady.
    /// </summary>
    private static Pose ArcherAimPose(float breathe) => ArcherStance()
        .Set(Spine, 2 - breathe, 28).Set(Neck, 0, -12).Set(Head, -4, -16)
        .Set(UpperArmL, -82 + 2 * breathe, 0, 4).Set(LowerArmL, -6)
        .Set(UpperArmR, 22, 0, 85 + 2 * breathe).Set(LowerArmR, 0, 0, 95).Set(HandR, -10);

    /// <summary>Archer's throw: a pull back, the arm whips over the top and lets go at 0.35 s ("ThrowOnCurve"), follow-through.</summary>
    private static ClipAuthoring ArcherThrow() => new ClipAuthoring(Dir + "archer-throw.clip.json", 1f, false)
        .Key(0f, ArcherAimPose(0))
        .Key(0.14f, ArcherStance().Set(Spine, -8, 42).Set(Neck, 0, -15).Set(Head, -6, -22)
            .Set(UpperArmL, -70, 0, -5).Set(LowerArmL, -10)
            .Set(UpperArmR, 40, 0, 80).Set(LowerArmR, 0, 0, 110).Set(HandR, -15))
        .Key(0.26f, ArcherStance().Set(Spine, 4, 10).Set(Head, -8, -8)
            .Set(UpperArmL, -30, 0, -12).Set(LowerArmL, -40)
            .Set(UpperArmR, -60, 0, 110).Set(LowerArmR, -60, 0, 40))
        .Key(0.35f, ArcherStance().Set(UpperLegL, -24, 0, -7).Set(UpperLegR, 18, 0, 7)
            .Set(Spine, 16, -18).Set(Head, -14, 14)
            .Set(UpperArmL, 15, 0, -18).Set(LowerArmL, -35)
            .Set(UpperArmR, -150, 0, 25).Set(LowerArmR, -8))
        .Key(0.55f, ArcherStance().Set(UpperLegL, -26, 0, -7).Set(UpperLegR, 20, 0, 7).Set(LowerLegR, 20)
            .Set(Spine, 28, -32).Set(Head, -22, 26)
            .Set(UpperArmL, 30, 0, -18).Set(LowerArmL, -30)
            .Set(UpperArmR, -70, 0, -22).Set(LowerArmR, -10))
        .Key(1f, ArcherStance().Set(Spine, 8, -10).Set(Head, -4, 8)
            .Set(UpperArmL, 4, 0, -10).Set(LowerArmL, -15)
            .Set(UpperArmR, -15, 0, 8).Set(LowerArmR, -18))
        .Event(0.35f, "ThrowOnCurve");
}
