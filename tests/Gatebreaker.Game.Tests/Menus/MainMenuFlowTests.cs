/*
 * Plays the main menu through the real scenes and checks the panels, the run state in GameContants
 * and the objects spawned in the level. A test builds a MenuFlow, which launches the game, opens
 * scene 0 and lets it settle, then clicks buttons or taps keys and reads the result from the live
 * engine. Scene 0 is the menu, 2 the loading screen and 1 the level, so a campaign start passes 0,
 * 2, 1. Sliding panels and portraits need a Settle, while a scene change takes a few frames.
 * Starting state goes in through the beforeLaunch callback or a prefs.json written before the
 * launch.
 */
using System.Numerics;
using Gatebreaker.Game.Content.Heroes;
using Gatebreaker.Game.Content.Levels;
using Gatebreaker.Game.Content.Scenes;
using Gatebreaker.Game.Menus;
using Gatebreaker.Game.State;
using Gatebreaker.Game.Tests.State;
using Gatebreaker.Platform;

namespace Gatebreaker.Game.Tests.Menus;

/// <summary>
/// GameContants is static and shared by the whole test process. xUnit runs the classes of one
/// collection one after another; in parallel they would overwrite each other's hero, coins and
/// mode.
/// </summary>
[Collection(GameStatics.Name)]
public class MainMenuFlowTests
{
    /// <summary>
    /// Finds the object by the template's name plus "(Clone)", so it must be an instance and not
    /// the template itself. Position may be off by less than 0.001 and yaw by 0.05 degrees, which
    /// leaves room for float rounding.
    /// </summary>
    private static void AssertSpawned(Engine engine, Template template, Vector3 position, float yaw)
    {
        var obj = engine.Find(template.Name + "(Clone)");
        Assert.True(obj is not null, $"{template.Name} was not spawned");
        Assert.True(Vector3.Distance(position, obj!.Transform.Position) < 1e-3f, $"{template.Name} stands at {obj.Transform.Position}");
        Assert.Equal(yaw, obj.Transform.EulerAngles.Y, 0.05f);
        Assert.Null(obj.Transform.Parent);
    }

    [Fact]
    public void Campaign_from_launch_to_the_courtyard_spawns_the_chosen_pair()
    {
        using var flow = new MenuFlow();
        var menus = flow.Menus;
        Assert.True(flow.Active(menus.mainMenu));
        Assert.Equal("$ 500", menus.coinsInHandTxt!.Value);

        flow.Click(MainMenuScene.PlayButton);
        flow.Settle();
        Assert.True(flow.Active(menus.modeSelection));
        Assert.False(flow.Active(menus.mainMenu));

        flow.Click(MainMenuScene.CampaignButton);
        flow.Settle();
        Assert.True(flow.Active(menus.characterSelectionMenu));

        flow.Click(MainMenuScene.NextButton);
        flow.Click(MainMenuScene.NextButton);
        flow.Settle();
        Assert.Equal(2, GameContants.currentCharacter);

        flow.Click(MainMenuScene.ConfirmButton);   // on to the opponent, which steps onto hero 2: locked
        flow.Settle();
        Assert.Equal("Opponent Selection", menus.playerTitle!.Value);
        Assert.Equal(2, GameContants.opponentCharacter);
        // The opponent offered is the hero the player has just taken, and it cannot be confirmed.
        // Against player hero 0 the same opponent 2 is accepted, so the lock depends on the pair.
        Assert.False(menus.nextBtn!.Interactable);

        flow.Click(MainMenuScene.NextButton);
        flow.Settle();
        Assert.Equal(3, GameContants.opponentCharacter);
        Assert.True(menus.nextBtn.Interactable);

        flow.Click(MainMenuScene.ConfirmButton);
        // Click steps two frames, enough to reach the loading screen but not to leave it. Check
        // scene 2 before stepping on: the next three frames already bring up the level.
        Assert.Equal(2, flow.Engine.Scenes.ActiveSceneIndex);
        Assert.NotNull(flow.Engine.Find(LoadingScene.LoadingTextName));
        flow.Host.Step(3, MenuFlow.Dt);

        Assert.Equal(1, flow.Engine.Scenes.ActiveSceneIndex);
        Assert.False(GameContants.isDungeonMode);
        AssertSpawned(flow.Engine, HeroTemplates.Opponent(3), CastleGate.Level.OpponentSpot, 225f);   // the champion, at the far end
        AssertSpawned(flow.Engine, HeroTemplates.Player(2), CastleCourtyard.PlayerSpot, 45f);
        var spawned = flow.Engine.Objects.ToList();   // creation order: the opponent comes on first
        // IndexOf gives -1 for a missing object, which would let this comparison pass wrongly; the
        // two AssertSpawned calls above have already shown that both exist.
        Assert.True(spawned.IndexOf(flow.Engine.Find(HeroTemplates.Opponent(3).Name + "(Clone)")!)
                    < spawned.IndexOf(flow.Engine.Find(HeroTemplates.Player(2).Name + "(Clone)")!));
        Assert.NotNull(flow.Engine.FindWithTag(GameplayScene.PlayerUITag)!.GetComponent<LevelLoader>());
    }

    [Fact]
    public void The_keyboard_alone_reaches_the_courtyard()
    {
        using var flow = new MenuFlow();
        // A tap needs frames to be seen, so each key gets two before the next one is sent;
        // otherwise focus would not have moved when Return arrives.
        void Press(Key key) { flow.Host.Input.Tap(key); flow.Host.Step(2, MenuFlow.Dt); }

        Press(Key.DownArrow);                 // focus PLAY
        Press(Key.Return);
        flow.Settle();
        Assert.True(flow.Active(flow.Menus.modeSelection));
        Press(Key.DownArrow);                 // focus CAMPAIGN, then across to DUNGEON
        Press(Key.RightArrow);
        Press(Key.Return);
        flow.Host.Step(3, MenuFlow.Dt);
        Assert.Equal(1, flow.Engine.Scenes.ActiveSceneIndex);
        // Tells DUNGEON from CAMPAIGN: had RightArrow not moved the focus, Return would have
        // opened the campaign's hero selection instead.
        Assert.True(GameContants.isDungeonMode);
    }

    [Fact]
    public void Dungeon_always_fields_hero_7_against_one_of_heroes_0_to_5()
    {
        using var flow = new MenuFlow();
        // Plants a different choice in the run state, so that finding hero 7 and no hero 3 in the
        // level shows that the dungeon ignores it.
        GameContants.currentCharacter = 3;
        flow.Click(MainMenuScene.PlayButton);
        flow.Settle();
        flow.Click(MainMenuScene.DungeonButton);
        flow.Host.Step(3, MenuFlow.Dt);

        Assert.Equal(1, flow.Engine.Scenes.ActiveSceneIndex);
        Assert.True(GameContants.isDungeonMode);
        Assert.Equal(0, GameContants.currentLevel);
        AssertSpawned(flow.Engine, HeroTemplates.Player(7), CastleCourtyard.PlayerSpot, 45f);
        Assert.Null(flow.Engine.Find(HeroTemplates.Player(3).Name + "(Clone)"));
        int opponents = 0;
        // Tries each of the eight heroes, so a second opponent or one of heroes 6 and 7 is caught.
        // Which of 0 to 5 turns up is left open.
        for (int hero = 0; hero < 8; hero++)
        {
            bool present = flow.Engine.Find(HeroTemplates.Opponent(hero).Name + "(Clone)") is not null;
            if (present) { opponents++; Assert.InRange(hero, 0, 5); }
        }
        Assert.Equal(1, opponents);
    }

    [Fact]
    public void The_pause_dialog_returns_to_the_main_menu_through_the_loading_screen()
    {
        using var flow = new MenuFlow();
        flow.Click(MainMenuScene.PlayButton);
        flow.Settle();
        flow.Click(MainMenuScene.DungeonButton);
        flow.Host.Step(3, MenuFlow.Dt);
        Assert.Equal(1, flow.Engine.Scenes.ActiveSceneIndex);

        flow.LeaveLevelForMenu();
        Assert.Equal(0, flow.Engine.Scenes.ActiveSceneIndex);
        Assert.True(flow.Active(flow.Menus.mainMenu));
    }

    [Fact]
    public void A_locked_hero_left_in_the_run_state_is_still_locked_when_the_menu_opens_again()
    {
        using var flow = new MenuFlow();
        flow.Click(MainMenuScene.PlayButton);
        flow.Settle();
        flow.Click(MainMenuScene.CampaignButton);
        flow.Settle();
        flow.Click(MainMenuScene.PreviousButton);   // 0 - 1: the hero that needs $ 2,000
        flow.Settle();
        Assert.False(flow.Menus.nextBtn!.Interactable);

        // Back to the modes, a dungeon run, and home again: the choice of hero 7 is still in the run state.
        flow.Back();
        flow.Settle();
        flow.Click(MainMenuScene.DungeonButton);
        flow.Host.Step(3, MenuFlow.Dt);
        flow.LeaveLevelForMenu();
        Assert.Equal(0, flow.Engine.Scenes.ActiveSceneIndex);
        // This 7 comes from the carousel step above, where 0 - 1 wraps round to 7, and not from
        // the dungeon: a dungeon run fields hero 7 but leaves the chosen hero as it was.
        Assert.Equal(7, GameContants.currentCharacter);

        // The menu scene has been opened anew, so its component is looked up again; a reference
        // taken before the dungeon run would belong to the closed scene.
        var menus = flow.Menus;
        flow.Click(MainMenuScene.PlayButton);
        flow.Settle();
        flow.Click(MainMenuScene.CampaignButton);
        flow.Settle();
        Assert.Same(menus.heroCharacters[7], menus.currentCharacter!.Sprite);
        Assert.Same(menus.heroCharacters[6], menus.lastCharacter!.Sprite);
        Assert.Same(menus.heroCharacters[0], menus.nextCharacter!.Sprite);
        var overlay = menus.currentCharacter.Transform.GetChild(0).GameObject;
        Assert.True(overlay.ActiveSelf);
        Assert.Equal(MainMenus.LockedHeroMessage, overlay.Transform.GetChild(0).GameObject.GetComponent<Platform.UI.Text>()!.Value);
        Assert.False(menus.nextBtn!.Interactable);

        flow.Click(MainMenuScene.ConfirmButton);   // pressed anyway: nothing happens
        flow.Settle();
        // Click only aims the pointer at the button and does not ask whether it is interactable,
        // so this shows that the lock itself stops the step to the opponent.
        Assert.True(menus.isPlayerSelection);
    }

    /// <summary>
    /// The second case sits on the price limit: exactly 2000 coins unlock hero 7. Its right-hand
    /// neighbour wraps, (7 + 1) % 8 = 0, while hero - 1 works only because no case uses hero 0.
    /// </summary>
    [Theory]
    [InlineData(4, 500)]
    [InlineData(7, 2000)]
    public void The_selection_panel_opens_on_the_hero_held_in_the_run_state(int hero, int coins)
    {
        using var flow = new MenuFlow(_ =>
        {
            // With the prefs marked as already read, the menu keeps the coins set here. All three
            // values must be in place before scene 0 opens, hence the callback.
            GameContants.isPrefInitialized = true;
            GameContants.coinsInHand = coins;
            GameContants.currentCharacter = hero;
        });
        var menus = flow.Menus;
        Assert.Same(menus.heroCharacters[hero], menus.currentCharacter!.Sprite);
        Assert.Same(menus.heroCharacters[hero - 1], menus.lastCharacter!.Sprite);
        Assert.Same(menus.heroCharacters[(hero + 1) % 8], menus.nextCharacter!.Sprite);
        Assert.False(menus.currentCharacter.Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.True(menus.nextBtn!.Interactable);
    }

    /// <summary>
    /// The menu's stops in order of depth. Hero and Opponent share one panel and differ only in
    /// isPlayerSelection.
    /// </summary>
    public enum Where { Main, Mode, Hero, Opponent }

    /// <summary>
    /// Each row gives the stop where Back is pressed, the stop it leads to (null for quitting), the
    /// button sounds added and the ad steps added. Leaving the opponent choice sounds twice.
    /// </summary>
    [Theory]
    [InlineData(Where.Main, null, 0, 0)]        // the game closes before the click's frame comes
    [InlineData(Where.Mode, Where.Main, 1, 1)]
    [InlineData(Where.Hero, Where.Mode, 1, 1)]
    [InlineData(Where.Opponent, Where.Hero, 2, 1)]
    public void Each_back_key_path_clicks_and_asks_for_one_ad(Where from, Where? to, int clicks, int adRequests)
    {
        using var flow = new MenuFlow();
        var menus = flow.Menus;
        if (from != Where.Main) { flow.Click(MainMenuScene.PlayButton); flow.Settle(); }
        if (from is Where.Hero or Where.Opponent) { flow.Click(MainMenuScene.CampaignButton); flow.Settle(); }
        if (from == Where.Opponent) { flow.Click(MainMenuScene.ConfirmButton); flow.Settle(); }

        int clicksBefore = flow.Clicks, cycleBefore = flow.AdCycle;
        flow.Back();
        flow.Host.Step(2, MenuFlow.Dt);

        Assert.Equal(clicks, flow.Clicks - clicksBefore);
        // The counter wraps at four, so adding 4 keeps the difference positive: from 3 to 0 gives
        // (0 - 3 + 4) % 4 = 1. Four requests at once would read as none.
        Assert.Equal(adRequests, (flow.AdCycle - cycleBefore + 4) % 4);
        if (to is null)
        {
            Assert.True(flow.Engine.Application.QuitRequested);
            return;
        }
        Assert.Equal(to == Where.Main, flow.Active(menus.mainMenu));
        Assert.Equal(to == Where.Mode, flow.Active(menus.modeSelection));
        Assert.Equal(to is Where.Hero or Where.Opponent, flow.Active(menus.characterSelectionMenu));
        if (to == Where.Hero) Assert.True(menus.isPlayerSelection);
    }

    /// <summary>
    /// Only a stored 1 hides a button in these cases; 0 and 2 leave it visible, so the mere
    /// presence of the key is not enough.
    /// </summary>
    [Theory]
    [InlineData("RateUs", 1, true, false)]
    [InlineData("RateUs", 0, true, true)]
    [InlineData("REMOVE_ADS", 1, false, false)]
    [InlineData("REMOVE_ADS", 2, false, true)]
    public void Stored_choices_hide_their_buttons(string key, int stored, bool isRateUs, bool visible)
    {
        using var dir = new TempDir();
        // With $$ only double braces interpolate, so the single ones stay as JSON, for example {
        // "RateUs": 1 }. The file must exist before MenuFlow launches.
        File.WriteAllText(Path.Combine(dir.Path, "prefs.json"), $$"""{ "{{key}}": {{stored}} }""");
        using var flow = new MenuFlow(dataDir: dir);
        var button = isRateUs ? flow.Menus.rateUsBtn! : flow.Menus.removeAdsBtn!;
        Assert.Equal(visible, button.ActiveSelf);
    }

    [Fact]
    public void Coins_are_read_once_per_process()
    {
        using var dir = new TempDir();
        File.WriteAllText(Path.Combine(dir.Path, "prefs.json"), """{ "COINS_IN_HAND": 1500 }""");
        using var flow = new MenuFlow(dataDir: dir);
        Assert.Equal("$ 1500", flow.Menus.coinsInHandTxt!.Value);

        // A level pays out; the menu opened again shows memory, not the store.
        GameContants.coinsInHand = 2000;
        // Three different amounts tell the sources apart: 1500 was read at launch, 99 is now in
        // the store and 2000 is in memory. Only 2000 may appear.
        flow.Engine.Prefs.SetInt("COINS_IN_HAND", 99);
        flow.Engine.Scenes.OpenNow(0);
        flow.Host.Step(2, MenuFlow.Dt);
        Assert.Equal("$ 2000", flow.Menus.coinsInHandTxt!.Value);
    }

    [Fact]
    public void Rate_us_and_remove_ads_are_remembered_and_hide_their_buttons()
    {
        using var dir = new TempDir();
        using (var flow = new MenuFlow(dataDir: dir))
        {
            flow.Click(MainMenuScene.RateUsButton);
            flow.Click(MainMenuScene.RemoveAdsButton);
            Assert.False(flow.Menus.rateUsBtn!.ActiveSelf);
            Assert.False(flow.Menus.removeAdsBtn!.ActiveSelf);
        }
        // The first flow has been disposed, so this second launch on the same folder can know the
        // choices only from what was saved there.
        using var again = new MenuFlow(dataDir: dir);
        Assert.False(again.Menus.rateUsBtn!.ActiveSelf);
        Assert.False(again.Menus.removeAdsBtn!.ActiveSelf);
    }
}
