/*
 * Assembles the whole menu scene in one pass of Build: managers, camera and light, the courtyard
 * with its showcase heroes, then a canvas with three panels and the options screens. One MainMenus
 * component is the hub: the panel builders hang its methods on their buttons and store in its
 * fields the texts, images and buttons it works on. LevelChoice does the same job for the level
 * strip and CoinOffer for the video offer. The steps depend on their order, both for the data they
 * hand on and for what draws over what. The main panel is the one left showing at the end.
 */
using System.Numerics;
using Gatebreaker.Game.Ads;
using Gatebreaker.Game.Content.Audio;
using Gatebreaker.Game.Content.Heroes;
using Gatebreaker.Game.Content.Levels;
using Gatebreaker.Game.Menus;
using Gatebreaker.Game.Options;
using Gatebreaker.Game.State;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Rendering;
using Gatebreaker.Platform.UI;

namespace Gatebreaker.Game.Content.Scenes;

/// <summary>
/// Scene 0: the castle courtyard at dusk behind the menu, a showcase hero stepping forward every few
/// seconds, and the three panels of the main menu. The sound manager and the ad manager live here.
/// </summary>
public static class MainMenuScene
{
    // Names that tests and input scripts find objects by.
    public const string PlayButton = "PlayButton";
    public const string MoreGamesButton = "MoreGamesButton";
    public const string RateUsButton = "RateUsButton";
    public const string PrivacyButton = "PrivacyButton";
    public const string RemoveAdsButton = "RemoveAdsButton";
    public const string ExitButton = "ExitButton";
    public const string OptionsButton = "OptionsButton";
    public const string CoinOfferButton = "CoinOfferButton";
    public const string SaveNotice = "SaveNotice";

    // The hero and opponent choice's keys (the controls screen lists them from here).
    public static readonly ControlBinding PreviousHeroShortcut = InputMap.FocusLeft;
    public static readonly ControlBinding NextHeroShortcut = InputMap.FocusRight;
    public static readonly ControlBinding ConfirmShortcut = InputMap.Submit;
    public const string CampaignButton = "CampaignButton";
    public const string DungeonButton = "DungeonButton";
    public const string ModeBackButton = "ModeBackButton";
    public const string PreviousButton = "PreviousButton";
    public const string NextButton = "NextButton";
    /// <summary>
    /// The object's name is "nextBtn", like the MainMenus field that holds this button, and does
    /// not follow the constant's own name. Look the button up through the constant.
    /// </summary>
    public const string ConfirmButton = "nextBtn";
    public const string SelectionBackButton = "SelectionBackButton";
    public const string TrainingButton = "TrainingButton";
    public const string LevelTitleText = "LevelTitle";
    public const string ObjectiveText = "LevelObjective";

    /// <summary>Seconds between two showcase heroes.</summary>
    public const float ShowcaseInterval = 4f;

    public static void Build(Engine engine)
    {
        SoundBank.AddSoundManager(engine);
        engine.CreateObject("AdsManager").AddComponent<AdsManager>();

        SceneKit.MainCamera(engine, new Vector3(-0.6f, 1.75f, -9.2f), new Vector3(0.9f, 2.3f, 3f), 52f);
        SceneKit.Sky(engine);
        SceneKit.Sun(engine, new Vector3(38, 150, 0));

        var menus = engine.CreateObject("MainMenus").AddComponent<MainMenus>();
        // One parent for the courtyard and the showcase, so that menus can act on the whole 3D
        // backdrop through its data3D field.
        var data3D = engine.CreateObject("data3D");
        menus.data3D = data3D;
        SceneKit.Geometry(data3D.Transform, CastleCourtyard.Build());
        // The courtyard stands still; the showcase's heroes, added after it, are drawn one by one.
        StaticBatch.Combine(data3D.Transform);
        BuildShowcase(engine, data3D.Transform);

        // Has to be filled before the panels are built: BuildSelectionPanel takes its three
        // opening portraits straight from this array.
        menus.heroCharacters = HeroPortraits.Create(engine);

        var canvas = UiBuilder.CreateCanvas(engine, "MenuCanvas", sortOrder: 0);
        canvas.KeyboardNavigation = true;
        OptionsPanel? options = null;   // built last, so it draws over the panels
        // The lambda reads both variables when the button is pressed, not now. At this point
        // options is still null and menus.mainMenu is not yet assigned, since the call that
        // returns the panel is still running; the last line of Build sets options. Passing
        // options.Open directly would fail on the null.
        menus.mainMenu = BuildMainPanel(canvas.Transform, menus, () => options?.Open(menus.mainMenu));
        menus.modeSelection = BuildModePanel(canvas.Transform, menus, out var levels);
        menus.characterSelectionMenu = BuildSelectionPanel(canvas.Transform, menus);
        menus.modeSelection.SetActive(false);
        // The level pictures are made the first time the level choice opens, so the menu comes up as fast as before.
        levels.makePictures = () => LevelPictures.Create(engine);
        menus.characterSelectionMenu.SetActive(false);
        // The options screens come back already hidden, so unlike the two panels above they need
        // no SetActive here.
        options = OptionsScreens.Build(canvas.Transform);
    }

    /// <summary>
    /// Makes one instance of each hero's showcase template up front and gives the array to the
    /// controller, so that showing a hero is a matter of activating an object and not of creating
    /// one. Slot i of the array holds hero i. The timer on the same object carries the interval
    /// between two heroes.
    /// </summary>
    private static void BuildShowcase(Engine engine, Transform data3D)
    {
        var stage = engine.CreateObject("Showcase", data3D);
        var controller = stage.AddComponent<MenuEnemyController>();
        var heroes = new GameObject?[GameContants.Total_Characteres];
        for (int i = 0; i < heroes.Length; i++)
        {
            // All heroes get the same position and rotation, so two active at once would stand
            // inside each other. That is why each one is switched off as soon as it is made.
            var hero = engine.Instantiate(HeroTemplates.Showcase(i), new Vector3(1.7f, 0, -3.2f), new Vector3(0, 200, 0), stage.Transform);
            hero.SetActive(false);
            heroes[i] = hero;
        }
        controller.enemies = heroes;
        var timer = stage.AddComponent<MenuShowcaseTimer>();
        timer.interval = ShowcaseInterval;
    }

    /// <summary>
    /// Builds the title, the button column, the purse, the coin offer, the key hint and the save
    /// notice, and returns the panel's object for Build to store. On the way it sets rateUsBtn,
    /// removeAdsBtn, coinsInHandTxt and saveNotice on menus. The options button gets its action as
    /// a parameter because the options panel does not exist yet.
    /// </summary>
    private static GameObject BuildMainPanel(Transform canvas, MainMenus menus, Action openOptions)
    {
        var panel = SceneKit.FullScreenGroup(canvas, "MainPanel");
        var t = panel.Transform;
        panel.GameObject.AddComponent<DialogAnimation>();

        // Its box stops short of the banner strip at the top centre.
        SceneKit.Label(t, "Title", "GATEBREAKER", 132, new Vector2(1300, 150), new Vector2(-330, 360), SceneKit.Gold, bold: true);
        SceneKit.Label(t, "Tagline", "Storm the castle. Break the gate.", 40, new Vector2(1100, 60), new Vector2(-330, 268), SceneKit.Cream);

        // The buttons stand in a column that closes up when one of them is hidden (rate us, remove ads).
        var column = UiBuilder.CreateRect(t, "Buttons", new Vector2(430, 660), new Vector2(-620, -118));
        // The layout places the children, which is why the buttons below pass a zero position.
        // With all eight shown they need 112 + 7 * 66 + 7 * 12 = 658 of the column's 660 units, so
        // a ninth button needs a taller column or smaller buttons.
        column.GameObject.AddComponent<VerticalLayout>().Spacing = 12;
        var c = column.Transform;
        var secondary = new Vector2(380, 66);
        SceneKit.Button(c, PlayButton, "PLAY", new Vector2(430, 112), Vector2.Zero, menus.PlayGame, primary: true, fontSize: 56);
        // The hero motor's training ground has a door of its own, beside the game's modes.
        SceneKit.Button(c, TrainingButton, "TRAINING GROUND", secondary, Vector2.Zero, () =>
        {
            // The destination goes into the run state before the loading scene is requested, so it
            // is in place by the time that scene runs. The training ground itself is not loaded
            // from here.
            GameContants.currentScene = GameScenes.TrainingGround;
            menus.Engine.Scenes.LoadScene((int)GameContants.SceneNames.Loading);
        });
        SceneKit.Button(c, OptionsButton, "OPTIONS", secondary, Vector2.Zero, openOptions);
        SceneKit.Button(c, MoreGamesButton, "MORE GAMES", secondary, Vector2.Zero, menus.MoreGames);
        menus.rateUsBtn = SceneKit.Button(c, RateUsButton, "RATE US", secondary, Vector2.Zero, menus.RateUs).GameObject;
        SceneKit.Button(c, PrivacyButton, "PRIVACY POLICY", secondary, Vector2.Zero, menus.PrivacyPolice);
        menus.removeAdsBtn = SceneKit.Button(c, RemoveAdsButton, "REMOVE ADS", secondary, Vector2.Zero, menus.RemovedAds).GameObject;
        SceneKit.Button(c, ExitButton, "EXIT", secondary, Vector2.Zero, menus.ExistGame);

        var purse = UiBuilder.CreatePanel(t, "Purse", new Vector2(300, 84), new Vector2(760, 400), sprite: SceneKit.PanelSprite, color: Color.White);
        menus.coinsInHandTxt = SceneKit.Label(purse.Transform, "CoinsText", "$ 0", 46, new Vector2(280, 70), Vector2.Zero, SceneKit.Gold, bold: true);
        // Its centre stands below the PLAY button's, so the first press of Down still lands on PLAY.
        var offer = UiBuilder.CreateRect(t, "CoinOffer", new Vector2(340, 70), new Vector2(760, 140)).GameObject.AddComponent<CoinOffer>();
        // The offer shares the purse's label with menus, so the purse has to be built before it.
        offer.coinsInHandTxt = menus.coinsInHandTxt;
        // The amount in the caption comes from the constant, so the text follows when the reward
        // changes.
        offer.offerButton = SceneKit.Button(offer.Transform, CoinOfferButton, "WATCH A VIDEO  +$ " + CoinOffer.Reward_Coins, new Vector2(340, 70), Vector2.Zero, offer.WatchVideo, fontSize: 26).GameObject;
        // Just the button is switched off. The CoinOffer component sits on the button's parent,
        // which stays active, so it can still bring the button back.
        offer.offerButton.SetActive(false);

        var hint = SceneKit.Label(t, "Hint", "", 26, new Vector2(800, 40), new Vector2(0, -505), new Color(1, 1, 1, 0.7f)).GameObject.AddComponent<BindingPrompt>();
        // The placeholders match the entries of groups by position: {0} is the four focus
        // directions, {1} Submit and {2} Back. A change to the order or number of groups has to be
        // made in both formats as well.
        hint.keyboardFormat = "Mouse or {0} + {1}  choose     {2}  back";
        hint.padFormat = "{0} + {1}  choose     {2}  back";
        hint.groups = [[InputMap.FocusUp, InputMap.FocusDown, InputMap.FocusLeft, InputMap.FocusRight], [InputMap.Submit], [InputMap.Back]];

        // Small, in the lower right: clear of the banner strips at the top and bottom centre and of the buttons.
        var notice = UiBuilder.CreatePanel(t, SaveNotice, new Vector2(560, 56), new Vector2(640, -470), sprite: SceneKit.PanelSprite, color: Color.White);
        SceneKit.Label(notice.Transform, "SaveNoticeText", MainMenus.SaveNoticeText, 21, new Vector2(540, 48), Vector2.Zero, SceneKit.Cream);
        menus.saveNotice = notice.GameObject;
        // Starts hidden; menus holds the object in saveNotice and can show it from there.
        notice.GameObject.SetActive(false);
        return panel.GameObject;
    }

    /// <summary>
    /// Builds the campaign card, the strip of level cards and the dungeon card, all on one panel
    /// that also carries the LevelChoice component. That component goes back through the out
    /// parameter because Build still has to give it makePictures. Its texts and pictures are left
    /// empty here for it to fill; the level names are written now.
    /// </summary>
    private static GameObject BuildModePanel(Transform canvas, MainMenus menus, out LevelChoice choice)
    {
        var panel = SceneKit.FullScreenGroup(canvas, "ModePanel");
        var t = panel.Transform;
        panel.GameObject.AddComponent<DialogAnimation>();
        UiBuilder.CreatePanel(t, "Backdrop", new Vector2(1800, 880), new Vector2(0, -10), sprite: SceneKit.PanelSprite, color: Color.White);
        SceneKit.Label(t, "Title", "CHOOSE YOUR BATTLE", 80, new Vector2(1200, 100), new Vector2(0, 362), SceneKit.Gold, bold: true);

        // The campaign card carries the chosen level (picture, name, objective); the strip below it chooses.
        var levels = choice = panel.GameObject.AddComponent<LevelChoice>();
        var campaign = SceneKit.Button(t, CampaignButton, "", new Vector2(1270, 330), new Vector2(-225, 130), levels.TakeChosenLevel);
        // The press carries two handlers: TakeChosenLevel, given when the button was created, and
        // this one, added after it, which selects mode 0. The dungeon card passes 1 and has no
        // level to take.
        campaign.OnClick.AddListener(() => menus.ModeSelection(0));
        var ct = campaign.Transform;
        var frame = UiBuilder.CreatePanel(ct, "PreviewFrame", new Vector2(440, 262), new Vector2(-392, 0), sprite: SceneKit.SlotSprite, color: Color.White);
        // No sprite yet, as the level pictures do not exist while the menu is being built. The
        // same holds for the small pictures on the cards.
        choice.preview = UiBuilder.CreateImage(frame.Transform, "LevelPreview", null, new Vector2(416, 234));
        SceneKit.Label(ct, "CardTitle", "CAMPAIGN", 60, new Vector2(760, 80), new Vector2(230, 112), SceneKit.Gold, bold: true);
        choice.levelTitleTxt = SceneKit.Label(ct, LevelTitleText, "", 40, new Vector2(780, 56), new Vector2(230, 46), SceneKit.Cream, bold: true);
        choice.objectiveTxt = SceneKit.Label(ct, ObjectiveText, "", 31, new Vector2(760, 140), new Vector2(230, -70), SceneKit.Cream);
        choice.objectiveTxt.Wrap = true;

        // Equal to the width of a rim, so neighbouring rims touch without overlapping.
        const float cardStep = 116f;
        // The loop index is the level's index in each of the LevelChoice arrays written below, so
        // these must have room for at least Total_Levels entries.
        for (int i = 0; i < GameContants.Total_Levels; i++)
        {
            // A copy for the click handler. A for loop has one i for all its turns, so a lambda
            // that captured i would see the final value, Total_Levels, on whichever card was
            // pressed.
            int level = i;
            var design = CampaignLevels.ByIndex(level);
            choice.levelNames[i] = CampaignLevels.NameOf(design);
            // Centres ten cards on x = -225, the campaign card's centre: the first stands at -225
            // - 4.5 * 116 = -747 and the last at -225 + 4.5 * 116 = 297. The 4.5 is half of ten
            // less one, so another number of levels needs another offset, or the row slides off
            // centre.
            var position = new Vector2(-225 + (i - 4.5f) * cardStep, -205);
            // Made before its card and 10 units larger in both directions, so the card covers its
            // middle and a gold border of 5 units shows around it. The object is kept in
            // selectedMarks so that the border can mark the chosen level.
            var rim = UiBuilder.CreatePanel(t, "LevelRim" + level, new Vector2(116, 196), position, sprite: SceneKit.SlotSprite, color: SceneKit.Gold);
            choice.selectedMarks[i] = rim.GameObject;
            // The handler goes through the local variable levels because C# does not let a lambda
            // capture an out parameter such as choice.
            var card = SceneKit.Button(t, LevelCardName(level), "", new Vector2(106, 186), position, () => levels.ChooseLevel(level));
            choice.cards[i] = card;
            choice.cardPictures[i] = UiBuilder.CreateImage(card.Transform, "Picture", null, new Vector2(98, 74), new Vector2(0, 48));
            // Players count from one, the code from zero: the card named "LevelCard0" shows the
            // number 1.
            SceneKit.Label(card.Transform, "Number", (level + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 26, new Vector2(100, 28), new Vector2(0, -3), SceneKit.Gold, bold: true);
            // Room for three short lines ("The / Captain's / Hall"), a margin clear of the card's edges.
            var name = SceneKit.Label(card.Transform, "Name", choice.levelNames[i], 17, new Vector2(92, 68), new Vector2(0, -50), SceneKit.Cream);
            name.Wrap = true;
            // As large as the card and added after its picture, number and name, so it dims all
            // three. It is left active here and handed over in lockMarks, where LevelChoice can
            // switch it.
            var lockMark = UiBuilder.CreatePanel(card.Transform, "Lock", new Vector2(106, 186), Vector2.Zero, color: new Color(0.03f, 0.02f, 0.02f, 0.72f));
            SceneKit.Label(lockMark.Transform, "LockText", "LOCKED", 22, new Vector2(100, 40), new Vector2(0, 48), SceneKit.Gold, bold: true);
            choice.lockMarks[i] = lockMark.GameObject;
        }

        ModeCard(t, DungeonButton, "DUNGEON", "The Warlord descends alone.\nEvery foe that falls\nis replaced by another.", new Vector2(650, 130), new Vector2(420, 330), () => menus.ModeSelection(1));
        SceneKit.Label(t, "StripHint", "Win a level to open the next.\nEach win pays $ 500.", 30, new Vector2(420, 120), new Vector2(650, -205), new Color(1, 1, 1, 0.75f));
        choice.difficultyTxt = SceneKit.Label(t, DifficultyText, "", 30, new Vector2(420, 50), new Vector2(650, -300), SceneKit.Gold, bold: true);

        SceneKit.Button(t, ModeBackButton, "BACK", new Vector2(260, 76), new Vector2(-760, -455), menus.BackKeyPressed);
        return panel.GameObject;
    }

    public const string DifficultyText = "DifficultyText";

    /// <summary>The level strip's card of a level ("LevelCard3").</summary>
    public static string LevelCardName(int level) => "LevelCard" + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Makes a large card from a button without a caption, with two labels as its children so that
    /// they move with it. The title hangs 60 units below the top edge whatever the height (at 330
    /// its centre is at 165 - 60 = 105), and the texts keep 20 units clear on each side.
    /// </summary>
    private static void ModeCard(Transform parent, string name, string title, string description, Vector2 position, Vector2 size, Action onClick)
    {
        var card = SceneKit.Button(parent, name, "", size, position, onClick);
        SceneKit.Label(card.Transform, "CardTitle", title, 60, new Vector2(size.X - 40, 80), new Vector2(0, size.Y / 2 - 60), SceneKit.Gold, bold: true);
        SceneKit.Label(card.Transform, "CardText", description, 30, new Vector2(size.X - 40, 180), new Vector2(0, -40), SceneKit.Cream);
    }

    /// <summary>
    /// Needs menus.heroCharacters to be filled. Reads the current hero and the coins from the run
    /// state once, sets up the carousel to match, and gives menus the three portrait images, the
    /// titles and the confirm button to work with from then on.
    /// </summary>
    private static GameObject BuildSelectionPanel(Transform canvas, MainMenus menus)
    {
        var panel = SceneKit.FullScreenGroup(canvas, "SelectionPanel");
        var t = panel.Transform;
        panel.GameObject.AddComponent<DialogAnimation>();

        UiBuilder.CreatePanel(t, "Backdrop", new Vector2(1760, 900), new Vector2(0, -10), sprite: SceneKit.PanelSprite, color: Color.White);
        menus.playerTitle = SceneKit.Label(t, "PlayerTitle", "Player Selection", 80, new Vector2(1100, 110), new Vector2(0, 370), SceneKit.Gold, bold: true);
        menus.charSelTitleTxt = SceneKit.Label(t, "SelectionTitle", "Step with the arrows, then confirm", 34, new Vector2(900, 56), new Vector2(0, 308), SceneKit.Cream);

        // The panel opens on the hero the run state holds (it survives the trip to a level and back), with
        // that hero's lock: the carousel only refreshes the view once it moves, and a confirm press uses the
        // run state, so a view left on hero 0 would let a locked hero 7 through.
        var portraits = menus.heroCharacters;
        // The cast to uint makes one comparison check both ends: -1 becomes 4294967295 and fails
        // just as an index past the last portrait does. In either case the panel opens on hero 0.
        int hero = (uint)GameContants.currentCharacter < (uint)portraits.Length ? GameContants.currentCharacter : 0;
        bool locked = MainMenus.IsHeroLocked(hero, GameContants.coinsInHand);
        // The side slots show the neighbours and wrap around: hero 3 has 2 and 4 beside it, hero 0
        // has 7 on the left, hero 7 has 0 on the right. The literal 7 is the last index of eight
        // heroes, so it has to change here if their number does.
        menus.lastCharacter = SideSlot(t, "LastSlot", new Vector2(-500, -15), portraits[hero < 1 ? 7 : hero - 1]);
        menus.nextCharacter = SideSlot(t, "NextSlot", new Vector2(500, -15), portraits[hero >= 7 ? 0 : hero + 1]);

        // The middle slot: its portrait's first child is the lock overlay, whose first child is the message.
        var middle = UiBuilder.CreatePanel(t, "CurrentSlot", new Vector2(440, 550), new Vector2(0, -5), sprite: SceneKit.SlotSprite, color: Color.White);
        var portrait = UiBuilder.CreateImage(middle.Transform, "CurrentCharacter", portraits[hero], new Vector2(404, 505));
        portrait.PreserveAspect = true;
        menus.currentCharacter = portrait;
        var overlay = UiBuilder.CreatePanel(portrait.Transform, "LockOverlay", new Vector2(404, 505), Vector2.Zero, color: new Color(0.03f, 0.02f, 0.02f, 0.78f));
        // Must be created before LockIcon to stay the overlay's first child. The text is filled in
        // just when the opening hero is locked, in step with the overlay's own state.
        var message = SceneKit.Label(overlay.Transform, "LockMessage", locked ? MainMenus.LockedHeroMessage : "", 34, new Vector2(370, 200), new Vector2(0, -110), SceneKit.Cream, bold: true);
        message.Wrap = true;
        SceneKit.Label(overlay.Transform, "LockIcon", "LOCKED", 56, new Vector2(380, 80), new Vector2(0, 90), SceneKit.Gold, bold: true);
        overlay.GameObject.SetActive(locked);
        var nameplate = SceneKit.Label(middle.Transform, "HeroName", "", 40, new Vector2(600, 60), new Vector2(0, -308), SceneKit.Gold, bold: true);
        // The name label starts empty. HeroNameplate gets the portrait, menus and the label, so
        // setting the name is its task and not this method's.
        var plate = middle.GameObject.AddComponent<HeroNameplate>();
        plate.portrait = portrait;
        plate.menus = menus;
        plate.nameText = nameplate;

        // On the keyboard the arrows step the carousel and Return confirms (Escape is the back key).
        var previous = SceneKit.Button(t, PreviousButton, "<", new Vector2(120, 120), new Vector2(-790, 20), () => menus.NextPreviousCharacter(-1), fontSize: 70);
        previous.Sprite = SceneKit.RoundSprite;
        previous.Shortcut = PreviousHeroShortcut;
        var next = SceneKit.Button(t, NextButton, ">", new Vector2(120, 120), new Vector2(790, 20), () => menus.NextPreviousCharacter(1), fontSize: 70);
        next.Sprite = SceneKit.RoundSprite;
        next.Shortcut = NextHeroShortcut;
        menus.nextBtn = SceneKit.Button(t, ConfirmButton, "CONFIRM", new Vector2(420, 96), new Vector2(0, -400), () => menus.PlayerSelection(false), primary: true, fontSize: 48);
        menus.nextBtn.Shortcut = ConfirmShortcut;
        // Uses the same flag as the overlay, so the lock on screen and the button agree from the
        // moment the panel opens.
        menus.nextBtn.Interactable = !locked;
        SceneKit.Button(t, SelectionBackButton, "BACK", new Vector2(260, 76), new Vector2(-760, -455), menus.BackKeyPressed);
        return panel.GameObject;
    }

    /// <summary>
    /// Returns the portrait and not the frame, because the portrait is what lastCharacter and
    /// nextCharacter hold. The grey tint and the slightly transparent frame set the neighbours back
    /// from the middle slot. The portrait may be null and is passed on as it is.
    /// </summary>
    private static Image SideSlot(Transform parent, string name, Vector2 position, Sprite? portrait)
    {
        var frame = UiBuilder.CreatePanel(parent, name, new Vector2(300, 376), position, sprite: SceneKit.SlotSprite, color: new Color(1, 1, 1, 0.8f));
        var image = UiBuilder.CreateImage(frame.Transform, name + "Portrait", portrait, new Vector2(272, 340), color: new Color(0.7f, 0.7f, 0.7f));
        image.PreserveAspect = true;
        return image;
    }
}
