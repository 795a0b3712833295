using System.Numerics;
using Reef;

namespace Shoal;

/// <summary>
/// The templates of the ocean: the fish of every species, the big static fish, the predators, the coins and
/// the drifting score text. Collider sizes are in canvas units (the pictures are drawn one pixel to a unit).
/// </summary>
public static class OceanTemplates
{
    public const int SpeciesCount = 12;
    public const int BigFishKinds = 5;

    // A fish picture is 64 × 96. Its join area (which is also where it can be bitten) reaches just past the body,
    // so two fish join as soon as their pictures touch; the food circle is the body itself.
    public const float FoodRadius = 34f;
    public const float JoinRadius = 48f;
    // A free fish sees a predator coming from a little farther than the predator sees it.
    public const float AlertRadius = 240f;
    // A predator bites with its head: a solid circle over head and jaws, ahead of the root. It notices prey about a
    // body length away, cruises and chases slower than the school swims (230 a second), so a predator seen in time
    // can always be outswum.
    public const float PredatorBodyRadius = 60f;
    public const float PredatorBodyAhead = 60f;
    public const float PredatorReach = 180f;
    public const float PredatorCruise = 70f;
    public const float PredatorChase = 130f;
    // Coins are generous: a fish picks one up when it passes a coin's width away.
    public const float CoinRadius = 90f;
    // A sleeping fish kills with its round body, not with the tips of its spikes or fins.
    public const float StaticBodyShare = 0.28f;

    public static void Register()
    {
        for (int n = 1; n <= SpeciesCount; n++)
        {
            int species = n;
            Resources.RegisterTemplate("Prefabs/Fishes/fish_" + species, () => SmallFish(species));
        }
        for (int n = 1; n <= BigFishKinds; n++)
        {
            int kind = n;
            Resources.RegisterTemplate("Prefabs/BigStaticFish/BigStaticFish_" + kind, () => StaticFish(kind));
            Resources.RegisterTemplate("Prefabs/BigDynamicFish/BigDynamicFish_" + kind, () => PredatorTemplate(kind));
        }
        Resources.RegisterTemplate("Prefabs/GoldCoin/GoldCoin_3", () => Coin(3));
        Resources.RegisterTemplate("Prefabs/GoldCoin/GoldCoin_4", () => Coin(4));
        Resources.RegisterTemplate("Prefabs/ScoreText", ScoreText);
    }

    static SphereCollider Sphere(SceneObject o, float radius, bool trigger, uint category, uint hears, Vector3 centre = default)
    {
        var c = o.AddComponent<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        c.Center = centre;
        ContactCategories.Set(c, category, hears);
        return c;
    }

    // An effect that flies out every way from where it is born and stays there in the sea as its creature moves on.
    static ParticleSystem Burst(string name, Transform parent, string sprite, int max, int burst, MinMax life, MinMax speed, MinMax size, float endSize)
    {
        var node = Ui.Node(name, parent, 0, 0, 64, 64);
        var ps = node.AddComponent<ParticleSystem>();
        ps.Sprite = Resources.LoadSprite(sprite);
        ps.MaxParticles = max;
        ps.Bursts.Add(new ParticleBurst(burst));
        ps.Lifetime = life;
        ps.Speed = speed;
        ps.StartSize = size;
        ps.EndSizeFactor = endSize;
        ps.Spread = 360f;
        ps.SimulateInWorld = true;
        return ps;
    }

    static SceneObject SmallFish(int n)
    {
        var root = Ui.Node("fish_" + n, null, 0, 0, 64, 96);
        root.Tag = "food";
        root.AddComponent<Rigidbody>();
        root.AddComponent<Fish>();
        Sphere(root, FoodRadius, trigger: true, ContactCategories.FishBody, 0);

        var soul = Burst("siwang", root.Transform, "Particles/soul", 16, 10, new MinMax(0.5f, 0.9f), new MinMax(40f, 110f), new MinMax(22f, 38f), 1.6f);
        soul.Loop = false;
        soul.Duration = 0.4f;
        soul.EmissionRate = 0;
        soul.GameObject.SetActive(false);

        var body = Ui.Node("fish_" + Fish.BodyDigit(n), root.Transform, 0, 0, 64, 96);
        var canvas = body.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = ShoalScene.FishSortingOrder;
        var picture = body.AddComponent<Image>();
        picture.RaycastTarget = false;
        var frames = BodyFrames(n);
        if (frames.Length > 0)
        {
            picture.Sprite = frames[0];
            body.AddComponent<SpriteAnimator>(a =>
            {
                a.Frames = frames;
                a.FramesPerSecond = 8f;
            });
        }

        var join = Ui.Node("JoinFishArea", root.Transform, 0, 0, 64, 96);
        join.Tag = "SmallFish";
        Sphere(join, JoinRadius, trigger: false, ContactCategories.FreeJoinArea, ContactCategories.FreeJoinAreaHears);
        join.AddComponent<JoinArea>();

        var bubbles = Burst("yu_join", root.Transform, "Particles/bubble", 24, 8, new MinMax(0.4f, 0.8f), new MinMax(60f, 140f), new MinMax(10f, 22f), 0.4f);
        bubbles.EmissionRate = 80f;

        var alert = Ui.Node("AlertArea", root.Transform, 0, 0, 64, 64);
        Sphere(alert, AlertRadius, trigger: true, ContactCategories.FreeAlertArea, ContactCategories.FreeAlertAreaHears);
        alert.AddComponent<AlertArea>();
        return root;
    }

    static Sprite[] BodyFrames(int n)
    {
        var frames = new List<Sprite>(4);
        for (int f = 0; f < 4; f++)
            if (Resources.LoadSprite("Fish/fish_" + n + "_" + f) is { } s) frames.Add(s);
        return frames.ToArray();
    }

    static SceneObject StaticFish(int n)
    {
        var root = Ui.Img("BigStaticFish_" + n, null, "BigStaticFish/BigStaticFish_" + n);
        root.RaycastTarget = false;
        var o = root.GameObject;
        o.Tag = "StaticFish";
        var size = o.RectTransform.SizeDelta;
        Sphere(o, StaticBodyShare * MathF.Max(MathF.Min(size.X, size.Y), 200f), trigger: false, ContactCategories.StaticFish, 0);
        o.AddComponent<BigStaticFish>();
        return o;
    }

    static SceneObject PredatorTemplate(int n)
    {
        var root = Ui.Node("BigDynamicFish_" + n, null, 0, 0, 200, 360);
        root.Tag = "BigFish";
        root.AddComponent<Rigidbody>();
        // Odd kinds swim with the quick rhythm, even ones with the slow one.
        bool quick = n % 2 == 1;
        root.AddComponent<Predator>(e =>
        {
            e.HasArmature = true;
            e.IsFastKind = quick;
            // Big and slow: the school (230 a second) can always outswim one it has seen in time.
            e.CruiseSpeed = PredatorCruise;
            e.ChaseSpeed = PredatorChase;
        });
        Sphere(root, PredatorBodyRadius, trigger: false, ContactCategories.PredatorBody, ContactCategories.PredatorBodyHears, new Vector3(0, PredatorBodyAhead, 0));

        var anim = Ui.Node("Anim", root.Transform, 0, 0, 200, 360);
        var armature = anim.AddComponent<Armature>();
        armature.Load("Armatures/BigDynamicFish_" + n);
        armature.Play(quick ? "DWX_swim" : "SY_swim");

        var reach = Ui.Node("FoodArea", root.Transform, 0, 0, 100, 100);
        Sphere(reach, PredatorReach, trigger: true, ContactCategories.PredatorReach, ContactCategories.PredatorReachHears);
        reach.AddComponent<ReachArea>();
        return root;
    }

    static SceneObject Coin(int look)
    {
        var root = Ui.Node("GoldCoin_" + look, null, 0, 0, 64, 64);
        root.Tag = "Coin";
        Sphere(root, CoinRadius, trigger: false, ContactCategories.Coin, 0);
        root.AddComponent<GoldCoin>();
        root.AddComponent<CoinPickup>();

        // The picture spins on edge; the collider stays on the root so the spin does not move it.
        var picture = Ui.Img("Coin", root.Transform, "Coin/GoldCoin_" + look, 0, 0, 64, 64);
        picture.GameObject.AddComponent<SpinAboutY>();

        var sparks = Burst("yu_jinbi", root.Transform, "Particles/spark", 32, 16, new MinMax(0.35f, 0.6f), new MinMax(120f, 260f), new MinMax(14f, 26f), 0.3f);
        sparks.Loop = false;
        sparks.Duration = 0.3f;
        sparks.EmissionRate = 0;
        sparks.StartColor = Color.FromRgb(0xFFE27A);
        return root;
    }

    static SceneObject ScoreText()
    {
        var text = Ui.Label("ScoreText", null, "", 44, 0, 0, 160, 60, Ui.Gold);
        // Above the fish bodies, and with them behind every panel.
        var canvas = text.GameObject.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = ShoalScene.FishSortingOrder + 1;
        return text.GameObject;
    }
}
