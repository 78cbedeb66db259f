/*
 * Polls the portrait's sprite in each late update and rewrites the name text only when the sprite
 * has changed.
 */
using Gatebreaker.Game.Content.Heroes;
using Gatebreaker.Platform;
using Gatebreaker.Platform.UI;

namespace Gatebreaker.Game.Menus;

/// <summary>Names the hero whose portrait stands in the carousel's middle slot.</summary>
public sealed class HeroNameplate : Behaviour
{
    public Image? portrait;
    public MainMenus? menus;
    public Text? nameText;

    /// <summary>
    /// Starts as a fresh object that matches no sprite, so the first pass writes the text even when
    /// the sprite is null.
    /// </summary>
    private object? _shown = new();

    protected override void LateUpdate()
    {
        var sprite = portrait?.Sprite;
        if (ReferenceEquals(sprite, _shown) || menus is null || nameText is null) return;
        _shown = sprite;
        // The index found here also picks the design, so heroCharacters and HeroDesigns.All must
        // keep the same order.
        int hero = Array.IndexOf(menus.heroCharacters, sprite);
        nameText.Value = hero >= 0 ? $"{HeroDesigns.All[hero].Name} {HeroDesigns.All[hero].Title}" : "";
    }
}
