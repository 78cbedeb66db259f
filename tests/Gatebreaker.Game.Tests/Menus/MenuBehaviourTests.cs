/*
 * Checks what a player notices around the main menu: ads, links, music, speed after a pause, the
 * hero carousel, the showcase and the button column. Each test drives a MenuFlow, and the two
 * helpers cover the common routes, one to the hero selection and one through a dungeon level and
 * home again. The tests share static state such as GameContants and SoundManager.soundManager, so
 * they belong to the same serial collection as the other menu tests. Several results depend on
 * elapsed time, so the number of frames stepped before an assertion is part of the test.
 */
using Gatebreaker.Game.Audio;
using Gatebreaker.Game.Content.Heroes;
using Gatebreaker.Game.Content.Scenes;
using Gatebreaker.Game.Menus;
using Gatebreaker.Game.State;
using Gatebreaker.Game.Tests.State;
using Gatebreaker.Platform;
using Gatebreaker.Platform.AdNetworks;
using Gatebreaker.Platform.UI;

namespace Gatebreaker.Game.Tests.Menus;

/// <summary>What the main menu does for the player, each through the real scenes as a player reaches it.</summary>
[Collection(GameStatics.Name)]
public class MenuBehaviourTests
{
    /// <summary>
    /// Fills each request at once, the opposite of the FillRate 0 that MenuFlow sets up; a test
    /// that expects no ads proves something only if ads could have come.
    /// </summary>
    private static readonly AdSimulation AlwaysFills = new() { LatencyMin = 0, LatencyMax = 0, FillRate = 1 };

    /// <summary>
    /// Must start on the main panel. Each click is followed by a Settle because the next button is
    /// found by its place on screen, which is final only once the panel has slid in.
    /// </summary>
    private static void ToSelection(MenuFlow flow)
    {
        flow.Click(MainMenuScene.PlayButton);
        flow.Settle();
        flow.Click(MainMenuScene.CampaignButton);
        flow.Settle();
    }

    /// <summary>
    /// Runs inTheLevel while the level scene is active, before the pause dialog is opened.
    /// Afterwards the menu is open again, isDungeonMode is still true and the chosen hero is
    /// unchanged.
    /// </summary>
    private static void DungeonRunAndHome(MenuFlow flow, Action? inTheLevel = null)
    {
        flow.Click(MainMenuScene.PlayButton);
        flow.Settle();
        flow.Click(MainMenuScene.DungeonButton);
        flow.Host.Step(3, MenuFlow.Dt);
        Assert.Equal(1, flow.Engine.Scenes.ActiveSceneIndex);
        inTheLevel?.Invoke();
        flow.LeaveLevelForMenu();
        Assert.Equal(0, flow.Engine.Scenes.ActiveSceneIndex);
    }

    [Fact]
    public void Remove_ads_takes_the_banner_away_and_no_full_screen_ad_comes_in_the_same_visit()
    {
        // The callback runs after MenuFlow has installed its non-filling simulations and before
        // scene 0 opens, so these replace them in time for the first banner.
        using var flow = new MenuFlow(engine =>
        {
            engine.GetSystem<PlacementAdNetwork>().Simulation = AlwaysFills;
            engine.GetSystem<UnitAdNetwork>().Simulation = AlwaysFills;
        });
        var screen = flow.Engine.GetSystem<AdScreen>();
        // Without a visible banner at the start, the later absence would prove nothing.
        Assert.Contains(screen.Banners, b => b.IsVisible);

        flow.Click(MainMenuScene.RemoveAdsButton);
        Assert.DoesNotContain(screen.Banners, b => b.IsVisible);

        // Back out of the mode panel asks for a full-screen ad: there must be none.
        flow.Click(MainMenuScene.PlayButton);
        flow.Settle();
        flow.Back();
        // Three seconds leave time for a late ad to appear. Current covers one still showing and
        // History one that has come and gone.
        flow.Host.StepSeconds(3, MenuFlow.Dt);
        Assert.True(flow.Active(flow.Menus.mainMenu));
        Assert.Null(screen.Current);
        Assert.Empty(screen.History);
        Assert.DoesNotContain(screen.Banners, b => b.IsVisible);
    }

    public static TheoryData<string, string> LinkButtons => new()
    {
        { MainMenuScene.RateUsButton, "market://details?id=com.gatebreaker.game" },   // a store link passes untouched
        { MainMenuScene.RateUsButton, "https://play.google.com/store/apps/details?id=com.gatebreaker.game" },
        { MainMenuScene.MoreGamesButton, "https://publisher.test/games?from=menu" },
        { MainMenuScene.PrivacyButton, "https://publisher.test/privacy" },
    };

    [Theory]
    [MemberData(nameof(LinkButtons))]
    public void Each_link_button_opens_its_link_exactly_as_configured(string button, string link)
    {
        using var flow = new MenuFlow(_ =>
        {
            // Gives each link its own placeholder and then replaces the one under test, so a
            // button wired to the wrong field opens a different address and fails.
            GameContants.RateUS = "https://rate.test/";
            GameContants.MoreGames = "https://more.test/";
            GameContants.PrivacyPolice = "https://privacy.test/";
            if (button == MainMenuScene.RateUsButton) GameContants.RateUS = link;
            else if (button == MainMenuScene.MoreGamesButton) GameContants.MoreGames = link;
            else GameContants.PrivacyPolice = link;
        });
        int clicks = flow.Clicks;
        flow.Click(button);
        flow.Host.Step(2, MenuFlow.Dt);
        // Compares the whole list, so a link opened twice or changed on the way fails too.
        Assert.Equal([link], flow.Links.Opened);
        Assert.Equal(clicks + 1, flow.Clicks);
        bool rateUs = button == MainMenuScene.RateUsButton;
        // Only the rate button leaves a trace: it stores 1 and disappears, while the other two
        // store nothing and leave it visible.
        Assert.Equal(rateUs ? 1 : 0, flow.Engine.Prefs.GetInt("RateUs", 0));
        Assert.Equal(!rateUs, flow.Menus.rateUsBtn!.ActiveSelf);
    }

    [Fact]
    public void The_menu_music_starts_again_when_the_player_comes_home_from_a_level()
    {
        using var flow = new MenuFlow();
        var sound = SoundManager.soundManager!;
        Assert.Same(sound.mainMenuMusic, sound.musicAudioSource!.Clip);
        // The callback checks that the level really plays another clip; otherwise finding the menu
        // clip afterwards would not show that it was started again.
        DungeonRunAndHome(flow, () => Assert.NotSame(sound.mainMenuMusic, sound.musicAudioSource.Clip));
        // The same manager must survive the scene changes, since the audio source checked below
        // was reached through it.
        Assert.Same(sound, SoundManager.soundManager);
        Assert.Same(sound.mainMenuMusic, sound.musicAudioSource.Clip);
        Assert.True(sound.musicAudioSource.IsPlaying);
        Assert.False(sound.musicAudioSource.Mute);
    }

    [Fact]
    public void A_level_left_while_paused_gives_the_menu_its_normal_speed_back()
    {
        using var flow = new MenuFlow();
        // Home from the pause dialog: the level is left with the time scale at 0.001.
        DungeonRunAndHome(flow);
        Assert.Equal(1f, flow.Engine.Time.TimeScale);
        // At normal speed the panels and the carousel keep their half-second pace.
        ToSelection(flow);
        flow.Click(MainMenuScene.NextButton);
        // Together with the two frames of the click this is about 0.67 s, just past the
        // half-second pace. At a time scale of 0.001 only 0.0006 s would pass here and the
        // portrait would stay on hero 0.
        flow.Host.StepSeconds(0.6, MenuFlow.Dt);
        Assert.Same(flow.Menus.heroCharacters[1], flow.Menus.currentCharacter!.Sprite);
    }

    [Fact]
    public void Stepping_off_the_locked_hero_onto_hero_0_lifts_the_lock_and_shows_hero_7_on_the_left()
    {
        using var flow = new MenuFlow();
        var menus = flow.Menus;
        ToSelection(flow);
        // The overlay object can be held for the whole test: stepping changes the portrait's
        // sprite and switches the same child on and off.
        var overlay = menus.currentCharacter!.Transform.GetChild(0).GameObject;

        flow.Click(MainMenuScene.PreviousButton);   // 0 - 1: hero 7, locked with $ 500
        flow.Settle();
        Assert.True(overlay.ActiveSelf);
        Assert.False(menus.nextBtn!.Interactable);

        flow.Click(MainMenuScene.NextButton);       // back onto hero 0
        flow.Settle();
        Assert.False(overlay.ActiveSelf);
        Assert.True(menus.nextBtn.Interactable);
        // The left neighbour wraps as well: from hero 0, one step back is hero 7.
        Assert.Same(menus.heroCharacters[7], menus.lastCharacter!.Sprite);
        Assert.Same(menus.heroCharacters[0], menus.currentCharacter.Sprite);
        Assert.Same(menus.heroCharacters[1], menus.nextCharacter!.Sprite);
    }

    [Fact]
    public void A_campaign_chosen_after_a_dungeon_run_is_played_as_a_campaign()
    {
        using var flow = new MenuFlow();
        DungeonRunAndHome(flow);
        // Confirms that the old mode is still set, so the False below shows that choosing the
        // campaign resets it.
        Assert.True(GameContants.isDungeonMode);

        ToSelection(flow);
        flow.Click(MainMenuScene.ConfirmButton);   // hero 0; the opponent steps onto 2
        flow.Settle();
        flow.Click(MainMenuScene.ConfirmButton);
        flow.Host.Step(3, MenuFlow.Dt);

        Assert.Equal(1, flow.Engine.Scenes.ActiveSceneIndex);
        Assert.False(GameContants.isDungeonMode);
        // The run just played fielded hero 7, yet the selection still stands on hero 0, so
        // confirming straight away must spawn hero 0 and no hero 7.
        Assert.NotNull(flow.Engine.Find(HeroTemplates.Player(0).Name + "(Clone)"));
        Assert.NotNull(flow.Engine.Find(HeroTemplates.Opponent(2).Name + "(Clone)"));
        Assert.Null(flow.Engine.Find(HeroTemplates.Player(7).Name + "(Clone)"));
    }

    [Fact]
    public void The_nameplate_names_the_hero_in_the_middle_once_the_portrait_shows_it()
    {
        using var flow = new MenuFlow();
        var menus = flow.Menus;
        ToSelection(flow);
        // The nameplate is a sibling of the middle portrait, so it is found through their common
        // parent.
        var plate = menus.currentCharacter!.Transform.Parent!.Find("HeroName")!.GameObject.GetComponent<Text>()!;
        string Named(int hero) => $"{HeroDesigns.All[hero].Name} {HeroDesigns.All[hero].Title}";
        Assert.Equal(Named(0), plate.Value);

        flow.Click(MainMenuScene.NextButton);
        flow.Click(MainMenuScene.NextButton);
        // Two clicks take four frames, about 0.13 s, so the choice is already hero 2 while the
        // portrait and its name still show hero 0.
        Assert.Equal(Named(0), plate.Value);       // the portrait has not followed yet
        flow.Settle();
        Assert.Equal(Named(2), plate.Value);
        flow.Click(MainMenuScene.PreviousButton);
        flow.Click(MainMenuScene.PreviousButton);
        flow.Click(MainMenuScene.PreviousButton);
        flow.Settle();
        // Three steps back from hero 2 go 1, 0 and then round to 7.
        Assert.Equal(Named(7), plate.Value);
    }

    [Fact]
    public void The_showcase_brings_on_the_next_hero_every_four_seconds_and_stops_at_the_last()
    {
        using var flow = new MenuFlow();   // 2.2 s into the menu
        var heroes = flow.Engine.FindComponent<MenuEnemyController>()!.enemies;
        // Returns the index of the active hero, or -1 if none is. A second active one fails the
        // inner assertion: with 1 and 3 active, shown is already 1 when i reaches 3.
        int Shown()
        {
            int shown = -1;
            for (int i = 0; i < heroes.Length; i++)
                if (heroes[i]!.ActiveSelf) { Assert.Equal(-1, shown); shown = i; }
            return shown;
        }
        Assert.Equal(0, Shown());
        // The checks stand 0.2 s before and after the changes at 4 s and 8 s, so an interval that
        // is slightly off is caught while frame rounding is not.
        flow.Host.StepSeconds(1.6, MenuFlow.Dt);   // 3.8 s
        Assert.Equal(0, Shown());
        flow.Host.StepSeconds(0.4, MenuFlow.Dt);   // 4.2 s
        Assert.Equal(1, Shown());
        flow.Host.StepSeconds(3.6, MenuFlow.Dt);   // 7.8 s
        Assert.Equal(1, Shown());
        flow.Host.StepSeconds(0.4, MenuFlow.Dt);   // 8.2 s
        Assert.Equal(2, Shown());
        // Forty seconds allow ten more changes, enough to run past the end of the array; the last
        // hero must stay and nothing may be logged as an error.
        flow.Host.StepSeconds(40, MenuFlow.Dt);
        Assert.Equal(heroes.Length - 1, Shown());
        Assert.DoesNotContain(flow.Engine.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_quick_second_click_where_remove_ads_was_does_not_land_on_exit()
    {
        using var flow = new MenuFlow();
        var ui = flow.Engine.GetSystem<UISystem>();
        // Both places are read before the click, because the remove-ads button is gone from the
        // screen afterwards.
        Assert.True(ui.TryGetScreenCenter(MainMenuScene.RemoveAdsButton, out var where));
        Assert.True(ui.TryGetScreenCenter(MainMenuScene.ExitButton, out var exitBefore));

        flow.Click(MainMenuScene.RemoveAdsButton);
        // Counted after the first click, so an unchanged number means that the second one hit no
        // button that makes the sound.
        int clicks = flow.Clicks;
        flow.Host.Input.PointerTo(where).Tap(MouseButton.Left);   // the same place, at once
        flow.Host.Step(3, MenuFlow.Dt);
        Assert.False(flow.Engine.Application.QuitRequested);
        Assert.Equal(clicks, flow.Clicks);

        // Once the pointer has gone, the column closes up: EXIT takes the free place.
        flow.Host.Input.PointerTo(new System.Numerics.Vector2(1800, 100));
        flow.Host.Step(2, MenuFlow.Dt);
        Assert.True(ui.TryGetScreenCenter(MainMenuScene.ExitButton, out var exitAfter));
        // The margin of 1 keeps rounding in the layout from passing as a move.
        Assert.True(exitAfter.Y > exitBefore.Y + 1, $"EXIT stayed at {exitAfter}");
    }
}
