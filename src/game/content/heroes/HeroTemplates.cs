using Gatebreaker.Platform;
using Gatebreaker.Platform.Animation;

namespace Gatebreaker.Game.Content.Heroes;

/// <summary>
/// The three templates of each hero: the player's fighter, the opponent, and the showcase figure of the menu
/// backdrop. Each spawns a root (feet at its y = 0, facing +Z) carrying an <see cref="Animator"/> that plays the
/// hero's stance idle, and the hero's model under it. The player's root is tagged "Player" on layer
/// <see cref="PlayerLayer"/>, the opponent's "Enemy" on layer <see cref="EnemyLayer"/>; the whole hierarchy takes
/// the root's layer so later colliders and layer masks agree. The showcase keeps tag and layer 0. Templates are
/// made once per hero and handed out again on every call (<see cref="FighterKit"/> makes the player's and the opponent's roots fighters).
/// </summary>
public static class HeroTemplates
{
    public const string PlayerTag = "Player";
    public const string EnemyTag = "Enemy";
    public const int PlayerLayer = 8;
    public const int EnemyLayer = 9;

    private static readonly Template[] Players = Make(HeroRole.Player);
    private static readonly Template[] Opponents = Make(HeroRole.Opponent);
    private static readonly Template[] Showcases = Make(HeroRole.Showcase);
    private static readonly Template[] Guards = Make(HeroRole.Guard);

    public static Template Player(int hero) => Players[Check(hero)];
    public static Template Opponent(int hero) => Opponents[Check(hero)];
    public static Template Showcase(int hero) => Showcases[Check(hero)];

    /// <summary>A level's guard: the opponent's fighter without the bridge to the HUD's opponent panel.</summary>
    public static Template Guard(int hero) => Guards[Check(hero)];

    /// <summary>
    /// Builds hero <paramref name="hero"/> on <paramref name="root"/>: model, skeleton and idle animator; returns the
    /// skeleton. The templates call this; the portrait studio and the lineup use it directly.
    /// </summary>
    public static HumanoidDescription BuildHero(GameObject root, int hero)
    {
        var design = HeroDesigns.All[Check(hero)];
        var skeleton = HeroModels.Build(root, design);
        var animator = root.AddComponent<Animator>();
        animator.Humanoid = skeleton;
        animator.Controller = HeroStances.Controller(HeroStances.For(design));
        animator.ApplyRootMotion = false;
        // Slightly different breathing paces keep a row of heroes from moving in step.
        animator.Speed = 0.92f + 0.023f * hero;
        return skeleton;
    }

    private enum HeroRole { Player, Opponent, Showcase, Guard }

    private static Template[] Make(HeroRole role)
    {
        var t = new Template[HeroDesigns.All.Count];
        for (int i = 0; i < t.Length; i++)
        {
            int hero = i;
            var d = HeroDesigns.All[i];
            t[i] = new Template(d.Name + role, root =>
            {
                BuildHero(root, hero);
                switch (role)
                {
                    case HeroRole.Player: FighterKit.Equip(root, hero, player: true); Levels.LevelBridges.Player(root, hero); Mark(root, PlayerTag, PlayerLayer); break;
                    case HeroRole.Opponent: FighterKit.Equip(root, hero, player: false); Levels.LevelBridges.Opponent(root, hero); Mark(root, EnemyTag, EnemyLayer); break;
                    case HeroRole.Guard: FighterKit.Equip(root, hero, player: false); Mark(root, EnemyTag, EnemyLayer); break;
                }
            });
        }
        return t;
    }

    private static void Mark(GameObject root, string tag, int layer)
    {
        root.Tag = tag;
        SetLayer(root.Transform, layer);
    }

    private static void SetLayer(Transform t, int layer)
    {
        t.GameObject.Layer = layer;
        for (int i = 0; i < t.ChildCount; i++) SetLayer(t.GetChild(i), layer);
    }

    private static int Check(int hero)
    {
        if ((uint)hero >= (uint)HeroDesigns.All.Count)
            throw new ArgumentOutOfRangeException(nameof(hero), hero, $"Hero numbers run from 0 to {HeroDesigns.All.Count - 1}.");
        return hero;
    }
}
