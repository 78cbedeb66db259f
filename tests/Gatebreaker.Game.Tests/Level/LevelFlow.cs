using Gatebreaker.Game.Audio;
using Gatebreaker.Game.Content.Scenes;
using Gatebreaker.Game.Level;
using Gatebreaker.Game.State;
using Gatebreaker.Game.Tests.Menus;
using Gatebreaker.Game.Tests.State;
using Gatebreaker.Platform;
using Gatebreaker.Platform.UI;

namespace Gatebreaker.Game.Tests.Level;

/// <summary>
/// A launch of the game that goes from the main menu (with its sound and ad managers) into the gameplay scene
/// through the loading screen, in the campaign or the dungeon, and plays it with the pointer and the keys.
/// </summary>
internal sealed class LevelFlow : IDisposable
{
    public const float Dt = MenuFlow.Dt;

    public LevelFlow(bool dungeon = false, int level = 0, Action<Engine>? beforeLaunch = null, TempDir? dataDir = null, bool menuOnly = false)
    {
        Menu = new MenuFlow(beforeLaunch, dataDir);
        if (menuOnly) return;
        GameContants.isDungeonMode = dungeon;
        GameContants.currentLevel = level;
        GameContants.currentScene = (int)GameContants.SceneNames.DungeonMode;
        Engine.Scenes.LoadScene((int)GameContants.SceneNames.Loading);
        Host.Step(1, Dt);
        Assert.True(Host.RunUntil(() => Engine.Scenes.ActiveSceneIndex == 1, 10, Dt), "the level did not open");
    }

    public MenuFlow Menu { get; }
    public Engine Engine => Menu.Engine;
    public HeadlessHost Host => Menu.Host;
    public HUD Hud => Engine.FindWithTag(LevelTags.PlayerUI)!.GetComponent<HUD>()!;
    public SoundManager Sound => SoundManager.soundManager!;

    public bool Shown(GameObject? dialog) => dialog is not null && dialog.ActiveInHierarchy;

    public bool OnScreen(string name) => Engine.GetSystem<UISystem>().TryGetScreenCenter(name, out _);

    public void Click(string name) => Menu.Click(name);

    public void Key(Key key)
    {
        Host.Input.Tap(key);
        Host.Step(2, Dt);
    }

    public void Seconds(double s, float dt = Dt) => Host.StepSeconds(s, dt);

    public bool WaitFor(Func<bool> condition, double seconds = 30, float dt = Dt)
        => Host.WaitFor(condition, seconds, dt);

    /// <summary>Past the opening (skipped with Escape once it plays) to the objective dialog, fully slid in.</summary>
    public void ToObjective()
    {
        Assert.True(WaitFor(() => OnScreen(CutSceneContent.SkipButton) || Shown(Hud.levelObjectiveDialog), 5), "no opening");
        if (!Shown(Hud.levelObjectiveDialog) && !Shown(Hud.dialogPanel)) Key(Platform.Key.Escape);
        Assert.True(WaitFor(() => Shown(Hud.levelObjectiveDialog), 5), "no objective dialog");
        Seconds(2.2);
    }

    /// <summary>
    /// On to the fight: the objective dialog dismissed with its button. Unless <paramref name="spare"/> is false, no
    /// fighter can be hurt, so a test that decides the outcome itself is not overtaken by the duel.
    /// </summary>
    public void ToFight(bool spare = true)
    {
        if (spare) Spare();
        ToObjective();
        Click(LevelHudLayout.ObjectiveOkButton);
        Assert.False(Shown(Hud.dialogPanel));
    }

    /// <summary>Every fighter on the field cannot be hurt from now on (later opponents too).</summary>
    public void Spare()
    {
        void All(int _)
        {
            foreach (var o in Engine.Objects)
                if (o.GetComponent<Platform.Combat.Character>() is { isInvulnerable: false } c) c.isInvulnerable = true;
        }
        All(0);
        Host.AfterFrame += All;
    }

    public void Dispose() => Menu.Dispose();
}
