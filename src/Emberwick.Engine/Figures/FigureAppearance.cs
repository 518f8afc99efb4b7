/*
 * Random draws become a FigureLook in Generate, and Build turns that look into a tree of scene
 * objects whose joints FigureAnimator.Bind takes over. Build works out the body's measurements
 * first, then places two kinds of object: unscaled nodes that act as joints, and scaled leaf parts
 * that carry a mesh and a material. Hair and Hat add their parts to the face node, so they follow
 * the head when it turns. The static tables are only read, and the materials are cached per Build
 * call, so figures share no state through this class.
 */
namespace Emberwick.Engine;

/// <summary>
/// The pivots of a built figure that the animator moves. Each limb pivot sits at its joint (hip, shoulder,
/// neck) with the limb hanging down from it, so a rotation about X swings it forward and back.
/// </summary>
public sealed class FigureRig
{
    /// <summary>
    /// The fields are required, so an object initialiser must set them all. Bind copies every pivot
    /// except body, which leaves body as a still root above the moving hips.
    /// </summary>
    public required Transform body, hips, torso, head, armL, armR, legL, legR;
}

/// <summary>
/// Turns a gender and a look seed into a look, and a look into a tree of simple meshes: a friendly, stylised
/// figure with a large head, readable from across a room. The same gender and seed always give the same figure.
/// </summary>
public static class FigureAppearance
{
    /// <summary>
    /// Pick takes an index modulo the table's length, so adding, removing or reordering entries
    /// changes the skin of existing seeds. Later draws are unaffected, because a pick uses one
    /// random number whatever the length.
    /// </summary>
    private static readonly Color[] SkinTones =
    {
        new(1.00f, 0.87f, 0.77f), new(0.97f, 0.80f, 0.68f), new(0.92f, 0.72f, 0.58f), new(0.84f, 0.62f, 0.46f),
        new(0.73f, 0.52f, 0.36f), new(0.60f, 0.41f, 0.27f), new(0.47f, 0.31f, 0.21f), new(0.37f, 0.24f, 0.17f),
    };

    private static readonly Color[] HairColours =
    {
        new(0.10f, 0.08f, 0.07f), new(0.24f, 0.15f, 0.09f), new(0.42f, 0.27f, 0.15f), new(0.56f, 0.22f, 0.10f),
        new(0.82f, 0.42f, 0.16f), new(0.93f, 0.78f, 0.44f), new(0.80f, 0.71f, 0.54f), new(0.60f, 0.60f, 0.60f),
        new(0.90f, 0.89f, 0.86f),
    };

    // Now and then a dyed head of hair, for a little colour in the crowd.
    private static readonly Color[] BoldHair = { new(0.20f, 0.55f, 0.62f), new(0.62f, 0.27f, 0.55f), new(0.85f, 0.35f, 0.45f) };

    /// <summary>
    /// These also colour the skirt. Generate scales an entry by up to 1.15, which takes the
    /// brightest channel here from 0.62 to about 0.71, still within range.
    /// </summary>
    private static readonly Color[] TrouserColours =
    {
        new(0.22f, 0.30f, 0.48f), new(0.36f, 0.25f, 0.17f), new(0.20f, 0.20f, 0.22f), new(0.34f, 0.37f, 0.22f),
        new(0.62f, 0.52f, 0.36f), new(0.45f, 0.20f, 0.18f), new(0.30f, 0.32f, 0.38f),
    };

    private static readonly Color[] ShoeColours =
        { new(0.16f, 0.10f, 0.07f), new(0.09f, 0.08f, 0.08f), new(0.44f, 0.29f, 0.16f), new(0.30f, 0.18f, 0.10f) };

    /// <summary>
    /// Repeated entries act as weights: Short fills two of the eight places, so it comes up about a
    /// quarter of the time.
    /// </summary>
    private static readonly FigureHairStyle[] MaleHair =
    {
        FigureHairStyle.Short, FigureHairStyle.Short, FigureHairStyle.Buzz, FigureHairStyle.Spiky, FigureHairStyle.Bald,
        FigureHairStyle.Mohawk, FigureHairStyle.Long, FigureHairStyle.Ponytail,
    };

    /// <summary>
    /// Long and Bob each fill two of the seven places, so together they make up about four in
    /// seven.
    /// </summary>
    private static readonly FigureHairStyle[] FemaleHair =
    {
        FigureHairStyle.Long, FigureHairStyle.Long, FigureHairStyle.Bob, FigureHairStyle.Ponytail, FigureHairStyle.Bun,
        FigureHairStyle.Short, FigureHairStyle.Bob,
    };

    // Vests and jackets in muted cloth colours, so the shirt's brighter colour still leads.
    private static readonly Color[] CoatColours =
    {
        new(0.36f, 0.24f, 0.16f), new(0.22f, 0.27f, 0.40f), new(0.30f, 0.36f, 0.24f), new(0.48f, 0.20f, 0.18f),
        new(0.55f, 0.47f, 0.34f), new(0.25f, 0.25f, 0.27f), new(0.42f, 0.30f, 0.45f),
    };

    private static readonly Color EyeColour = new(0.10f, 0.07f, 0.06f);
    private static readonly Color Brass = new(0.85f, 0.66f, 0.28f);

    /// <summary>The look for this gender and seed. Draws only from a generator of its own seeded with <paramref name="lookSeed"/>.</summary>
    public static FigureLook Generate(bool male, int lookSeed)
    {
        // Each draw advances the generator, so the order of the draws below is part of what a seed
        // means. A draw inserted in the middle changes everything after it for existing seeds; one
        // added at the end leaves the earlier choices as they were.
        var rng = new LookRandom(lookSeed);
        var look = new FigureLook { male = male, lookSeed = lookSeed };
        // Men and women get ranges of shoulders and girth that do not overlap, so the build reads at a glance.
        look.height = male ? rng.Range(1.70f, 1.95f) : rng.Range(1.55f, 1.78f);
        // This scales thickness only: Build multiplies limb radii and torso depth by it, never
        // lengths.
        look.build = male ? rng.Range(1.0f, 1.32f) : rng.Range(0.80f, 0.97f);
        look.shoulderWidth = male ? rng.Range(0.25f, 0.31f) : rng.Range(0.19f, 0.235f);
        // This is a diameter; Build halves it to get the skull's radius.
        look.headSize = rng.Range(0.36f, 0.44f);
        // Together with the ranges of height and head size this keeps the torso from collapsing:
        // at height 1.55, share 0.47 and head 0.44, Build still gets a torso about 0.37 long.
        look.legShare = rng.Range(0.40f, 0.47f);

        var skin = rng.Pick(SkinTones);
        // One offset goes to all three channels, so the tone gets lighter or darker as a whole.
        // The clamp matters for the palest tone, whose red of 1.00 would otherwise reach 1.03.
        float shade = rng.Range(-0.03f, 0.03f);
        look.skin = new Color(Clamp01(skin.r + shade), Clamp01(skin.g + shade), Clamp01(skin.b + shade));
        // Both branches cost one more draw after the chance, so a bold colour does not shift the
        // choices that follow.
        look.hair = rng.Chance(0.08f) ? rng.Pick(BoldHair) : rng.Pick(HairColours);
        // The hue is free, but the floors on saturation and value keep the shirt from turning grey
        // or near black.
        look.shirt = FromHsv(rng.Value(), rng.Range(0.40f, 0.75f), rng.Range(0.55f, 0.92f));
        var trousers = rng.Pick(TrouserColours);
        float tShade = rng.Range(0.85f, 1.15f);
        look.trousers = new Color(Clamp01(trousers.r * tShade), Clamp01(trousers.g * tShade), Clamp01(trousers.b * tShade));
        look.shoes = rng.Pick(ShoeColours);
        look.accent = FromHsv(rng.Value(), rng.Range(0.55f, 0.80f), rng.Range(0.60f, 0.90f));

        look.hairStyle = rng.Pick(male ? MaleHair : FemaleHair);
        float hatRoll = rng.Value();
        // The thresholds are cumulative: 20% caps, 18% wide brims, 14% beanies and 48% bare heads.
        // A roll of 0.45 fails the first two tests, passes the one for 0.52 and gives a beanie.
        look.hat = hatRoll < 0.20f ? FigureHat.Cap : hatRoll < 0.38f ? FigureHat.WideBrim : hatRoll < 0.52f ? FigureHat.Beanie : FigureHat.None;
        // The short circuit means only men draw here and only women draw on the next line. Each
        // gender therefore uses one number over the two lines, and the draws after them stay in
        // step.
        look.beard = male && rng.Chance(0.35f);
        look.skirt = !male && rng.Chance(0.5f);
        look.shortSleeves = rng.Chance(0.4f);
        float topRoll = rng.Value();
        // Cumulative again: 35% plain shirts, 33% vests and 32% jackets.
        look.top = topRoll < 0.35f ? FigureTop.Shirt : topRoll < 0.68f ? FigureTop.Vest : FigureTop.Jacket;
        // The colour is drawn even for a plain shirt, where Build leaves it unused, so the number
        // of draws does not depend on the top.
        look.coat = rng.Pick(CoatColours);
        return look;
    }

    /// <summary>Builds the figure's body under <paramref name="parent"/>, standing on its origin and facing +Z.</summary>
    public static FigureRig Build(FigureLook look, Transform parent)
    {
        // Parts of one colour in this figure share a material, so changing it on one part changes
        // them all. The key is the colour alone: the first request for a colour fixes its gloss,
        // and later requests get that same material.
        var mats = new Dictionary<Color, Material>();
        Material Mat(Color c, float gloss = 0.15f)
        {
            if (!mats.TryGetValue(c, out var m))
            {
                m = new Material("Standard") { name = "Figure" };
                m.color = c;
                m.SetFloat("_Glossiness", gloss);
                mats[c] = m;
            }
            return m;
        }

        float b = look.build;
        float H = look.height, L = look.legLength, r = look.headSize * 0.5f;
        float neck = 0.05f;
        // With height 1.8, legs 0.81 and head size 0.40, the shoulders come to 1.8 - 0.4 - 0.05 =
        // 1.35 and the torso to 1.35 - 0.81 + 0.04 = 0.58.
        float shoulderY = H - 2f * r - neck;
        float torsoLen = shoulderY - L + 0.04f;
        // In this method armR and legR are radii. The right limbs' pivots are called armRt and
        // legRt to keep clear of them.
        float armR = 0.062f * b, legR = 0.078f * b;
        float legSep = look.male ? 0.095f * b : 0.085f * b;
        // The chest's side lies 0.4 of an arm radius inside the shoulder joint, while the arm
        // reaches a full radius inwards, so the two overlap and no gap shows.
        float torsoHalf = look.shoulderWidth - armR * 0.4f;
        float torsoDepth = look.male ? 0.15f * b : 0.13f * b;

        var body = Node("Body", parent, Vector3.Zero);
        // The hips sit one leg length above the origin, which puts the soles near the floor. Bind
        // stores this position as the rest pose, and MatchStride reads its height as the leg
        // length, so moving the node also changes the walking pace.
        var hips = Node("Hips", body, new Vector3(0f, L, 0f));
        // The torso pivot coincides with the hips but is a node of its own, so leaning or twisting
        // the torso carries the arms and head along and leaves the legs alone.
        var torso = Node("Torso", hips, Vector3.Zero);

        // Torso: a rounded block, broad-shouldered for men, with a waist and hips for women.
        Part("Chest", torso, MeshBuilder.Capsule(0.5f, 2f, 14, 8), new Vector3(0f, torsoLen * 0.5f, 0f),
            new Vector3(torsoHalf * 2f, torsoLen * 0.5f, torsoDepth * 2f), Mat(look.shirt));
        if (!look.male)
            Part("Waist", torso, MeshBuilder.Sphere(0.5f, 14, 8), new Vector3(0f, 0.02f, 0f),
                new Vector3(torsoHalf * 2.1f, 0.22f, torsoDepth * 2.1f), Mat(look.skirt ? look.shirt : look.trousers));
        // Girth for men runs from 1.0 to 1.32, so the belly appears on roughly three in eight of
        // them.
        if (look.male && b > 1.2f)
            Part("Belly", torso, MeshBuilder.Sphere(0.5f, 14, 8), new Vector3(0f, torsoLen * 0.3f, torsoDepth * 0.45f),
                new Vector3(torsoHalf * 1.6f, torsoLen * 0.55f, torsoDepth * 1.6f), Mat(look.shirt));
        if (!look.skirt)
            Part("Belt", torso, MeshBuilder.Cylinder(0.5f, 1f, 16), new Vector3(0f, 0.03f, 0f),
                new Vector3(torsoHalf * 2.05f, 0.05f, torsoDepth * 2.05f), Mat(Darken(look.accent, 0.55f)));
        if (look.skirt)
        {
            // A cone cut off by the waist: as wide as the hips at the belt line, flaring to the knees;
            // its point is hidden inside the chest.
            float apex = L * 0.77f, hem = L * 0.55f;
            // The cone spans from 0.55 L below the hips to 0.77 L above them, 1.32 L in all. At
            // hip height it has opened by 0.77 / 1.32, about 0.58, of its base width of 3.6, which
            // gives 2.1 times torsoHalf, the same width as the waist.
            Part("Skirt", torso, MeshBuilder.Cone(0.5f, 1f, 18), new Vector3(0f, (apex - hem) * 0.5f, 0f),
                new Vector3(torsoHalf * 3.6f, apex + hem, torsoDepth * 3.8f), Mat(look.trousers));
        }
        else
            Part("Buckle", torso, MeshBuilder.Box(Vector3.One), new Vector3(0f, 0.03f, torsoDepth * 1.02f),
                new Vector3(0.06f, 0.045f, 0.02f), Mat(Brass, 0.6f));
        if (look.top != FigureTop.Shirt)
        {
            // A shell over the chest, a little shorter than the shirt so its hem shows, buttoned down the front.
            Part("Coat", torso, MeshBuilder.Capsule(0.5f, 2f, 14, 8), new Vector3(0f, torsoLen * 0.47f, 0f),
                new Vector3(torsoHalf * 2.12f, torsoLen * 0.47f, torsoDepth * 2.16f), Mat(look.coat));
            // The buttons sit at 0.25, 0.42 and 0.59 of the torso's length. Their depth of 1.1
            // just clears the coat's front at 1.08, so they are not swallowed by it.
            for (int k = 0; k < 3; k++)
                Part("Button", torso, MeshBuilder.Sphere(0.5f, 8, 6), new Vector3(0f, torsoLen * (0.25f + 0.17f * k), torsoDepth * 1.1f),
                    new Vector3(0.03f, 0.03f, 0.015f), Mat(look.top == FigureTop.Vest ? Brass : Darken(look.coat, 0.6f), 0.5f));
        }
        // A collar in the accent colour breaks up the shirt.
        Part("Collar", torso, MeshBuilder.Cylinder(0.5f, 1f, 14), new Vector3(0f, torsoLen - 0.03f, 0f),
            new Vector3(0.16f, 0.05f, 0.14f), Mat(look.accent));

        // Only a jacket recolours the arms; under a vest the shirt's sleeves show.
        Color sleeves = look.top == FigureTop.Jacket ? look.coat : look.shirt;
        var armL = Limb("ArmL", torso, new Vector3(-look.shoulderWidth, torsoLen - armR * 1.6f, 0f), armR, H * 0.31f, sleeves, look.skin, true);
        var armRt = Limb("ArmR", torso, new Vector3(look.shoulderWidth, torsoLen - armR * 1.6f, 0f), armR, H * 0.31f, sleeves, look.skin, true);
        Color legColour = look.skirt ? look.skin : look.trousers;
        // The legs hang from the hips rather than the torso, so the body's sway does not drag the
        // feet.
        var legL = Limb("LegL", hips, new Vector3(-legSep, 0f, 0f), legR, L, legColour, look.shoes, false);
        var legRt = Limb("LegR", hips, new Vector3(legSep, 0f, 0f), legR, L, legColour, look.shoes, false);

        // Head: the neck pivot carries a large round head so faces read from a distance.
        var head = Node("Head", torso, new Vector3(0f, torsoLen, 0f));
        // The cylinder is 0.04 longer than the gap it fills, so its ends sink into the chest and
        // the skull and no seam opens when the head nods.
        Part("Neck", head, MeshBuilder.Cylinder(0.5f, 1f, 12), new Vector3(0f, neck * 0.5f, 0f), new Vector3(0.09f, neck + 0.04f, 0.09f), Mat(look.skin));
        // The origin is the skull's centre, and the features are placed in multiples of r, so they
        // keep their places on the surface at any head size.
        var face = Node("Face", head, new Vector3(0f, neck + r, 0f));
        Part("Skull", face, MeshBuilder.Sphere(r, 20, 14), Vector3.Zero, Vector3.One, Mat(look.skin));
        // Multiplying x by s mirrors the features left and right. The catch-light's extra offset
        // of 0.04 r is not mirrored, so both eyes are lit from the same side.
        for (int s = -1; s <= 1; s += 2)
        {
            // At this spot the skull's surface lies at about 0.94 r, so the eye's centre is just
            // beneath it and only its front bulges out.
            Part("Eye", face, MeshBuilder.Sphere(r * 0.12f, 10, 8), new Vector3(s * r * 0.34f, r * 0.08f, r * 0.92f), new Vector3(1f, 1.3f, 0.7f), Mat(EyeColour, 0.8f));
            // A catch-light in each eye and a brow above it give the face its liveliness.
            Part("EyeShine", face, MeshBuilder.Sphere(r * 0.04f, 6, 4), new Vector3(s * r * 0.34f + r * 0.04f, r * 0.14f, r * 0.99f), Vector3.One, Mat(Color.white, 0.9f));
            // A bald head has no hair to match, so its brows take a darkened skin tone instead.
            // The factor s tilts the two brows in opposite directions.
            Part("Brow", face, MeshBuilder.Capsule(0.5f, 1f, 8, 4), new Vector3(s * r * 0.36f, r * 0.36f, r * 0.88f), new Vector3(r * 0.26f, r * 0.055f, r * 0.06f),
                Mat(look.hairStyle == FigureHairStyle.Bald ? Darken(look.skin, 0.5f) : look.hair, 0.25f), Rotations.Euler(0f, 0f, s * -8f));
            Part("Ear", face, MeshBuilder.Sphere(r * 0.2f, 10, 8), new Vector3(s * r * 0.98f, 0f, 0f), new Vector3(0.6f, 1f, 0.9f), Mat(look.skin));
            Part("Cheek", face, MeshBuilder.Sphere(r * 0.15f, 10, 8), new Vector3(s * r * 0.55f, -r * 0.22f, r * 0.8f), new Vector3(1f, 0.7f, 0.5f),
                Mat(Color.Lerp(look.skin, new Color(0.95f, 0.45f, 0.45f), 0.35f)));
        }
        Part("Nose", face, MeshBuilder.Sphere(r * 0.13f, 10, 8), new Vector3(0f, -r * 0.08f, r * 1.0f), Vector3.One, Mat(Darken(look.skin, 0.9f)));
        Part("Mouth", face, MeshBuilder.Capsule(0.5f, 1f, 10, 6), new Vector3(0f, -r * 0.42f, r * 0.9f), new Vector3(r * 0.32f, r * 0.07f, r * 0.07f),
            Mat(new Color(0.55f, 0.22f, 0.20f)));
        // The hair material is fetched for bald figures too, because a beard uses it.
        Hair(look, face, r, Mat(look.hair, 0.25f));
        Hat(look, face, r, Mat(look.accent, 0.2f), Mat(Darken(look.accent, 0.7f), 0.2f));

        return new FigureRig { body = body, hips = hips, torso = torso, head = head, armL = armL, armR = armRt, legL = legL, legR = legRt };

        // Builds one arm or leg hanging down -Y from its joint and returns the pivot for the
        // animator to rotate. The parts are children of that pivot, so hand, cuff or shoe swing
        // with it.
        Transform Limb(string name, Transform at, Vector3 joint, float radius, float length, Color upper, Color end, bool arm)
        {
            var pivot = Node(name, at, joint);
            bool sleeve = arm && look.shortSleeves;
            // The capsule is raised by half a radius so that its rounded top covers the joint
            // while the limb swings. With short sleeves the whole arm is skin, and the sleeve is
            // laid over it below.
            Part(name + "Mesh", pivot, MeshBuilder.Capsule(radius, length, 12, 8), new Vector3(0f, -length * 0.5f + radius * 0.5f, 0f), Vector3.One, Mat(sleeve ? look.skin : upper));
            if (!arm && look.skirt)
                // The skirt's cloth over the thigh, so a leg that swings forward out of the skirt carries it along.
                Part("SkirtFold", pivot, MeshBuilder.Capsule(radius * 1.25f, length * 0.5f, 12, 8), new Vector3(0f, -length * 0.2f, 0f), Vector3.One, Mat(look.trousers));
            // The sleeve is 1.18 times as thick as the arm, so it encloses the skin instead of
            // flickering against it.
            if (sleeve)
                Part("Sleeve", pivot, MeshBuilder.Capsule(radius * 1.18f, length * 0.45f, 12, 8), new Vector3(0f, -length * 0.2f + radius * 0.5f, 0f), Vector3.One, Mat(upper));
            if (arm)
            {
                // A cuff where the sleeve ends, then a mitten-shaped hand.
                if (!sleeve)
                    Part("Cuff", pivot, MeshBuilder.Cylinder(radius * 1.15f, radius * 0.9f, 12), new Vector3(0f, -length + radius * 2.2f, 0f), Vector3.One, Mat(Darken(upper, 0.8f)));
                Part("Hand", pivot, MeshBuilder.Sphere(radius * 1.35f, 12, 8), new Vector3(0f, -length + radius * 0.9f, 0f), new Vector3(0.9f, 1.15f, 0.8f), Mat(end));
            }
            else
                Part("Shoe", pivot, MeshBuilder.Capsule(0.5f, 1f, 12, 8), new Vector3(0f, -length + radius * 0.6f, radius * 0.6f),
                    new Vector3(radius * 2.3f, radius * 1.3f, radius * 3.4f), Mat(end, 0.35f));
            return pivot;
        }
    }

    /// <summary>
    /// Adds a base cap to every style but Bald, then the extra shapes of the style. Buzz and Short
    /// have no case in the switch because the cap alone makes them.
    /// </summary>
    private static void Hair(FigureLook look, Transform face, float r, Material hair)
    {
        var style = look.hairStyle;
        if (style != FigureHairStyle.Bald)
        {
            // The base cap sits up and back so the face stays clear.
            float size = style == FigureHairStyle.Buzz ? 1.0f : 1.06f;
            Part("Hair", face, MeshBuilder.Sphere(r * size, 18, 12), new Vector3(0f, r * 0.2f, -r * 0.14f), Vector3.One, hair);
        }
        switch (style)
        {
            case FigureHairStyle.Spiky:
                for (int i = 0; i < 5; i++)
                {
                    // The five spikes fan out sideways at -44, -22, 0, 22 and 44 degrees, and
                    // their pitch alternates between -20 and 5 so they do not stand in one row.
                    float a = (i - 2) * 22f;
                    // The same rotation gives both the spike's place on the head and its own tilt,
                    // so each cone points outwards. Change the angles in both calls together.
                    var dir = Vector3.Transform(Vector3.UnitY, Rotations.Euler(-20f + (i % 2) * 25f, 0f, a));
                    Part("Spike", face, MeshBuilder.Cone(r * 0.28f, r * 0.6f, 8), new Vector3(0f, r * 0.2f, -r * 0.1f) + dir * r * 0.95f,
                        Vector3.One, hair, Rotations.Euler(-20f + (i % 2) * 25f, 0f, a));
                }
                break;
            case FigureHairStyle.Mohawk:
                // The box runs from 0.75 r to 1.35 r, so its lower part is buried in the head and
                // only the ridge shows above the cap, which tops out at 1.26 r.
                Part("Crest", face, MeshBuilder.Box(Vector3.One), new Vector3(0f, r * 1.05f, -r * 0.15f), new Vector3(r * 0.28f, r * 0.6f, r * 1.7f), hair);
                break;
            case FigureHairStyle.Bob:
                Part("Bob", face, MeshBuilder.Sphere(r * 1.12f, 18, 12), new Vector3(0f, -r * 0.05f, -r * 0.25f), new Vector3(1.04f, 1f, 0.9f), hair);
                break;
            case FigureHairStyle.Long:
                // Long hair is the bob's shape with a flat fall of hair behind it, so a change to
                // the bob's proportions needs making in both cases.
                Part("Bob", face, MeshBuilder.Sphere(r * 1.12f, 18, 12), new Vector3(0f, -r * 0.05f, -r * 0.25f), new Vector3(1.04f, 1f, 0.9f), hair);
                Part("Tresses", face, MeshBuilder.Capsule(0.5f, 1f, 14, 8), new Vector3(0f, -r * 1.0f, -r * 0.55f), new Vector3(r * 1.9f, r * 2.2f, r * 0.7f), hair);
                break;
            case FigureHairStyle.Ponytail:
                Part("Tie", face, MeshBuilder.Sphere(r * 0.3f, 12, 8), new Vector3(0f, r * 0.35f, -r * 1.05f), Vector3.One, hair);
                Part("Tail", face, MeshBuilder.Capsule(r * 0.2f, r * 1.2f, 10, 6), new Vector3(0f, -r * 0.3f, -r * 1.2f), Vector3.One, hair, Rotations.Euler(-15f, 0f, 0f));
                break;
            case FigureHairStyle.Bun:
                Part("Bun", face, MeshBuilder.Sphere(r * 0.4f, 12, 8), new Vector3(0f, r * 1.05f, -r * 0.35f), Vector3.One, hair);
                break;
        }
        // The beard does not depend on the hairstyle, so a bald man can have one.
        if (look.beard)
            Part("Beard", face, MeshBuilder.Sphere(r * 0.7f, 14, 10), new Vector3(0f, -r * 0.55f, r * 0.38f), new Vector3(1.15f, 0.75f, 0.8f), hair);
    }

    /// <summary>
    /// Hats are added over the hair, which is neither removed nor trimmed, so their sizes must
    /// clear it: the cap and beanie spheres are 1.1 r against 1.06 r for the hair's base.
    /// FigureHat.None matches no case and adds nothing.
    /// </summary>
    private static void Hat(FigureLook look, Transform face, float r, Material main, Material trim)
    {
        switch (look.hat)
        {
            case FigureHat.Cap:
                Part("Cap", face, MeshBuilder.Sphere(r * 1.1f, 18, 12), new Vector3(0f, r * 0.3f, -r * 0.05f), new Vector3(1f, 0.78f, 1f), main);
                Part("Peak", face, MeshBuilder.Box(Vector3.One), new Vector3(0f, r * 0.45f, r * 0.95f), new Vector3(r * 1.3f, r * 0.08f, r * 0.8f), trim);
                break;
            case FigureHat.WideBrim:
                Part("Brim", face, MeshBuilder.Cylinder(r * 1.75f, r * 0.08f, 20), new Vector3(0f, r * 0.6f, -r * 0.05f), Vector3.One, main);
                // The crown spans 0.6 r to 1.3 r, so it starts at the brim's middle and leaves no
                // gap.
                Part("Crown", face, MeshBuilder.Cylinder(r * 0.85f, r * 0.7f, 18), new Vector3(0f, r * 0.95f, -r * 0.05f), Vector3.One, main);
                // At 0.87 r the band is slightly wider than the crown's 0.85 r, which keeps it
                // visible around the outside.
                Part("Band", face, MeshBuilder.Cylinder(r * 0.87f, r * 0.14f, 18), new Vector3(0f, r * 0.72f, -r * 0.05f), Vector3.One, trim);
                break;
            case FigureHat.Beanie:
                Part("Beanie", face, MeshBuilder.Sphere(r * 1.1f, 18, 12), new Vector3(0f, r * 0.32f, -r * 0.05f), new Vector3(1f, 0.85f, 1f), main);
                Part("Pompom", face, MeshBuilder.Sphere(r * 0.25f, 10, 8), new Vector3(0f, r * 1.3f, -r * 0.05f), Vector3.One, trim);
                break;
        }
    }

    /// <summary>
    /// Makes an empty joint. It sets no scale, so whatever hangs below it is not stretched; scaling
    /// belongs in Part.
    /// </summary>
    private static Transform Node(string name, Transform parent, Vector3 localPosition)
    {
        var o = new SceneObject(name, parent);
        o.transform.localPosition = localPosition;
        return o.transform;
    }

    /// <summary>
    /// Makes a leaf that carries a mesh. Its scale may be uneven because nothing is parented to it,
    /// and this is how unit shapes are stretched to size. Without a rotation it stays aligned with
    /// its parent.
    /// </summary>
    private static void Part(string name, Transform parent, Mesh mesh, Vector3 localPosition, Vector3 localScale, Material material, Quaternion? rotation = null)
    {
        var o = new SceneObject(name, parent);
        o.transform.localPosition = localPosition;
        o.transform.localRotation = rotation ?? Quaternion.Identity;
        o.transform.localScale = localScale;
        o.AddComponent<MeshFilter>().sharedMesh = mesh;
        o.AddComponent<MeshRenderer>().sharedMaterial = material;
    }

    private static float Clamp01(float v) => MathF.Min(1f, MathF.Max(0f, v));

    /// <summary>
    /// Scales the three channels and keeps the alpha. Nothing is clamped, so the factor should stay
    /// between 0 and 1.
    /// </summary>
    private static Color Darken(Color c, float f) => new(c.r * f, c.g * f, c.b * f, c.a);

    /// <summary>Hue, saturation and value in [0, 1] to an opaque colour.</summary>
    public static Color FromHsv(float h, float s, float v)
    {
        // The hue wraps round before it is scaled to six sectors: 1.25 counts as 0.25, and -0.25
        // as 0.75.
        h = (h - MathF.Floor(h)) * 6f;
        // A tiny negative hue can round up to exactly 6 above; the remainder brings it back to
        // sector 0, which is red.
        int i = (int)h % 6;
        float f = h - MathF.Floor(h);
        // For h 0.25, s 0.5 and v 0.8 the scaled hue is 1.5, so i is 1 and f is 0.5. That gives p
        // = 0.4 and q = 0.6, and the colour (0.6, 0.8, 0.4), a soft yellow-green.
        float p = v * (1f - s), q = v * (1f - s * f), t = v * (1f - s * (1f - f));
        return i switch
        {
            0 => new Color(v, t, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, t),
            3 => new Color(p, q, v),
            4 => new Color(t, p, v),
            _ => new Color(v, p, q),
        };
    }
}
