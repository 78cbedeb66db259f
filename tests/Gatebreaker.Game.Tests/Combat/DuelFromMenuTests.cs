/*
 * Clicks through the menus, closes the level's objective dialog, then lets a Driver play until a
 * fighter dies or 150 s of game time pass. Driver.Frame makes one decision from the distance and
 * the attack states, a stick deflection with block and attack flags, and passes it to the method
 * for the chosen device, which turns it into scripted input before the host steps once. Holds last
 * across frames, so the device methods also release what is no longer wanted. A listener on the
 * rival adds up the damage the hero deals.
 */
using System.Numerics;
using Gatebreaker.Game.Combat;
using Gatebreaker.Game.Content.Scenes;
using Gatebreaker.Game.Tests.Menus;
using Gatebreaker.Game.Tests.State;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Combat;
using Gatebreaker.Platform.UI;

namespace Gatebreaker.Game.Tests.Combat;

/// <summary>
/// A campaign duel from the main menu to a death, with each way of playing: keyboard and mouse, a gamepad, and the
/// on-screen controls under a scripted pointer. The same plain tactic drives all three: walk at the rival, block
/// while it winds up in reach, strike when in reach.
/// </summary>
[Collection(GameStatics.Name)]
public class DuelFromMenuTests
{
    public enum Device { KeyboardAndMouse, Gamepad, OnScreen }

    [Theory]
    [InlineData(Device.KeyboardAndMouse)]
    [InlineData(Device.Gamepad)]
    [InlineData(Device.OnScreen)]
    public void A_campaign_duel_is_fought_to_a_death(Device device)
    {
        using var flow = new MenuFlow();
        flow.Click(MainMenuScene.PlayButton);
        flow.Settle();
        flow.Click(MainMenuScene.CampaignButton);
        flow.Settle();
        flow.Click(MainMenuScene.ConfirmButton);   // hero 0
        flow.Settle();
        flow.Click(MainMenuScene.NextButton);      // against hero 1
        flow.Settle();
        flow.Click(MainMenuScene.ConfirmButton);
        flow.Host.Step(3, MenuFlow.Dt);
        Assert.True(flow.Host.RunUntil(() => flow.Engine.Find(LevelHudLayout.ObjectiveOkButton) is not null, 3000, MenuFlow.Dt), "no objective dialog");
        flow.Host.StepSeconds(0.5, MenuFlow.Dt);
        flow.Click(LevelHudLayout.ObjectiveOkButton);

        var hero = flow.Engine.FindWithTag("Player")!.GetComponent<Character>()!;
        var rival = flow.Engine.FindWithTag("Enemy")!.GetComponent<Character>()!;
        var player = new Driver(flow, device, hero, rival);
        int blows = 0;
        float dealt = 0;
        rival.onReceiveDamage.AddListener(d =>
        {
            // Damage from any other sender is left out, so the count and the sum stand for the
            // player's blows alone.
            if (!ReferenceEquals(d.sender, hero.GameObject)) return;
            blows++;
            dealt += d.damageValue;
        });


        // The clock has already run through the menus, so the time limit is measured from here.
        double start = flow.Engine.Time.Time;

        while (!hero.isDead && !rival.isDead && flow.Engine.Time.Time - start < 150) player.Frame();

        Assert.True(hero.isDead || rival.isDead, $"after 150 s: hero {hero.currentHealth:0}, rival {rival.currentHealth:0}");
        // The first level's champion is lighter than the hero's own health: a few blows fell it, all of them the player's.
        Assert.True(blows >= 3, $"{device}: only {blows} of the player's blows landed; hero {hero.currentHealth:0}, rival {rival.currentHealth:0} after {flow.Engine.Time.Time - start:0} s");
        // When the rival fell, the hero's blows must account for its full health, less 0.01 for
        // float rounding; a death from another cause fails here.
        if (rival.isDead) Assert.True(dealt >= rival.maxHealth - 0.01f, $"{device}: the player's blows took {dealt:0} of the rival's {rival.maxHealth:0}");
    }

    /// <summary>Plays one frame of the tactic with the chosen device.</summary>
    private sealed class Driver(MenuFlow flow, Device device, Character hero, Character rival)
    {
        private readonly MeleeManager _heroMelee = hero.GetComponent<MeleeManager>()!;
        private readonly MeleeManager _rivalMelee = rival.GetComponent<MeleeManager>()!;
        /// <summary>
        /// The same estimate as Duel.PlayerReach. A Reach of 1 gives 1.2, and the hero walks on
        /// until it is within nine tenths of that, 1.08.
        /// </summary>
        private readonly float _reach = 0.35f + FighterStats.For(hero.GetComponent<HeroFighter>()!.heroId).Reach * 0.85f;
        private ScriptedInput Input => flow.Host.Input;
        /// <summary>
        /// What the single on-screen pointer is holding. Screen keeps at most one of the two true.
        /// </summary>
        private bool _stickHeld, _blockHeld;
        private int _since;

        public void Frame()
        {
            var to = rival.Transform.Position - hero.Transform.Position;
            to.Y = 0;
            float dist = to.Length();
            // A hero in mid-swing does not count as threatened, so it finishes its blow instead of
            // trying to block.
            bool threat = _rivalMelee.isAttacking && dist < 3.2f && !_heroMelee.isAttacking;
            var stick = dist > _reach * 0.9f && !threat ? StickToward(to) : Vector2.Zero;
            // The counter comes last in the condition, so it rises just on frames when a blow is
            // otherwise possible, and the fourth such frame strikes. If the device cannot send
            // that blow, the next try comes four such frames later.
            bool attack = !threat && stick == Vector2.Zero && !_heroMelee.isAttacking && hero.CanAct && ++_since > 3;
            if (attack) _since = 0;
            switch (device)
            {
                case Device.KeyboardAndMouse: Keyboard(stick, threat, attack); break;
                case Device.Gamepad: Pad(stick, threat, attack); break;
                default: Screen(stick, threat, attack); break;
            }
            flow.Host.Step(1, MenuFlow.Dt);
        }

        private void Keyboard(Vector2 stick, bool block, bool attack)
        {
            // For a full deflection this threshold gives eight directions: at 45 degrees both
            // parts are 0.71 and two keys go down, while at 10 degrees the smaller part is 0.17
            // and one key is enough.
            Key(Platform.Key.W, stick.Y > 0.38f);
            Key(Platform.Key.S, stick.Y < -0.38f);
            Key(Platform.Key.D, stick.X > 0.38f);
            Key(Platform.Key.A, stick.X < -0.38f);
            Input.PointerTo(new Vector2(960, 600));   // over the yard, clear of every control
            if (block) Input.Hold(MouseButton.Right); else Input.Release(MouseButton.Right);
            if (attack) Input.Tap(MouseButton.Left);
        }

        /// <summary>
        /// Called for all four keys on each frame, so a direction no longer wanted is let go
        /// without having to remember it.
        /// </summary>
        private void Key(Key k, bool down)
        {
            if (down) Input.Hold(k); else Input.Release(k);
        }

        private void Pad(Vector2 stick, bool block, bool attack)
        {
            Input.Sticks(stick, Vector2.Zero);
            if (block) Input.Hold(GamepadButton.LeftShoulder); else Input.Release(GamepadButton.LeftShoulder);
            if (attack) Input.Tap(GamepadButton.West);
        }

        /// <summary>One pointer: it holds the stick, or the block button, or taps the attack button.</summary>
        private void Screen(Vector2 stick, bool block, bool attack)
        {
            var ui = flow.Engine.GetSystem<UISystem>();
            if (stick != Vector2.Zero)
            {
                // The pointer must let go of the block button before it can take the stick. The
                // release uses up this frame, and the stick is pressed on the next.
                if (_blockHeld) { Input.Release(MouseButton.Left); _blockHeld = false; return; }
                Assert.True(ui.TryGetScreenCenter(FightControls.StickName, out var centre));
                var s = flow.Engine.FindComponent<TouchStick>()!;
                // The press lands on the stick's centre first and the drag begins a frame later,
                // so the stick has hold of the pointer before it moves.
                if (!_stickHeld) { Input.PointerTo(centre).Hold(MouseButton.Left); _stickHeld = true; return; }
                // The offset is in pixels from the centre; 0.95 keeps a full deflection just
                // inside the stick's radius.
                Input.PointerTo(centre + stick * s.PixelRadius * 0.95f);
                return;
            }
            // Likewise the stick is given up for a frame before the pointer goes to a button, and
            // a blow asked for on this frame is not sent.
            if (_stickHeld) { Input.Release(MouseButton.Left); _stickHeld = false; return; }
            if (block)
            {
                // Pressed once and then held while the threat lasts. If the button has no position
                // on screen yet, the next frame tries again.
                if (!_blockHeld && ui.TryGetScreenCenter(FightControls.Block, out var b)) { Input.PointerTo(b).Hold(MouseButton.Left); _blockHeld = true; }
                return;
            }
            if (_blockHeld) { Input.Release(MouseButton.Left); _blockHeld = false; return; }
            if (attack && ui.TryGetScreenCenter(FightControls.Attack, out var a)) Input.PointerTo(a).Tap(MouseButton.Left);
        }

        /// <summary>
        /// The camera is looked up on each call and its present transform used, so the deflection
        /// stays right as the view turns.
        /// </summary>
        private Vector2 StickToward(Vector3 world) => PadSticks.Toward(flow.Engine.FindWithTag("MainCamera")!.Transform, world);
    }
}
