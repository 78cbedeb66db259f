/*
 * Defines each hero's look as plain data: body proportions, palette, and a choice of helmet,
 * weapon, shield, hair and beard. HeroModels reads a HeroDesign to scale the skeleton, colour the
 * materials and pick which primitives to hang on the bones, while HeroCloth sizes cape and surcoat
 * from the same Height and Bulk. The enums select branches there, so a new member needs a matching
 * case in HeroModels before it draws anything.
 */
using System.Numerics;

namespace Gatebreaker.Game.Content.Heroes;

/// <summary>
/// OpenHelm, Horned and Winged share one helm, band and nose guard and differ only in the ornament
/// added; None adds no part.
/// </summary>
public enum HelmetKind { None, Hood, OpenHelm, GreatHelm, BucketHelm, Horned, Winged, Kabuto }
/// <summary>
/// The choice also affects armour: GreatAxe turns the pauldrons to fur and drops the knee plates
/// and sash. TwinDaggers puts a second blade in the left hand.
/// </summary>
public enum WeaponKind { ShortSword, LongSword, TwinDaggers, GreatAxe, Mace, Katana, Spear, WarHammer }
/// <summary>
/// A kind other than None is strapped to the left forearm, whatever the weapon.
/// </summary>
public enum ShieldKind { None, Round, Kite, Tower }
public enum HairKind { None, Short, Wild, Braids }
public enum BeardKind { None, Braided, Full }

/// <summary>How one hero looks: build, palette, armour pieces and weapon.</summary>
public sealed record HeroDesign(
    int Number,
    string Name,
    string Title,
    float Height,          // overall scale of the model, 1 = 1.8 m to the crown
    float Bulk,            // shoulder, chest and limb girth, 1 = average
    Vector3 Skin,
    Vector3 Cloth,         // tunic, trousers
    Vector3 Trim,          // belt, sash, plume, cape
    Vector3 Metal,         // helmet, pauldrons, weapon
    HelmetKind Helmet,
    bool Pauldrons,
    bool Cape,
    WeaponKind Weapon,
    ShieldKind Shield,
    bool Tabard = false,   // a long surcoat panel over the legs
    HairKind Hair = HairKind.None,
    BeardKind Beard = BeardKind.None,
    Vector3 HairColour = default,
    Vector3 Eyes = default);  // iris colour; black when unset

/// <summary>The eight heroes, by hero number. Hero 7 is the one that costs 2,000 coins.</summary>
public static class HeroDesigns
{
    /// <summary>
    /// Splits 0xRRGGBB into channels from 0 to 1 with no gamma conversion: 0xE8B896 gives 232, 184
    /// and 150 over 255, about (0.91, 0.72, 0.59).
    /// </summary>
    private static Vector3 Rgb(int hex) => new(((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f);

    /// <summary>
    /// Each entry's position equals its Number. Keep numbers unique: HeroModels caches meshes and
    /// materials by Number, so a duplicate would wear whichever design was built first.
    /// </summary>
    public static readonly IReadOnlyList<HeroDesign> All =
    [
        new(0, "Aldric", "the Squire", 0.95f, 0.9f, Rgb(0xE8B896), Rgb(0x2F5DA8), Rgb(0xC9A227), Rgb(0xB8BCC4),
            HelmetKind.OpenHelm, Pauldrons: false, Cape: false, WeaponKind.ShortSword, ShieldKind.Round,
            Hair: HairKind.Short, HairColour: Rgb(0x7A4A22), Eyes: Rgb(0x3A6EA5)),
        new(1, "Brannoc", "the Iron Knight", 1.05f, 1.15f, Rgb(0xD9A784), Rgb(0x9E1B1B), Rgb(0xF2C230), Rgb(0xC7CCD4),
            HelmetKind.GreatHelm, Pauldrons: true, Cape: true, WeaponKind.LongSword, ShieldKind.Kite),
        new(2, "Sylva", "the Ranger", 0.93f, 0.8f, Rgb(0xF0C8A8), Rgb(0x3E6B2E), Rgb(0x6B4423), Rgb(0x9AA0A6),
            HelmetKind.Hood, Pauldrons: false, Cape: true, WeaponKind.TwinDaggers, ShieldKind.None,
            Hair: HairKind.Short, HairColour: Rgb(0x5A3A1E), Eyes: Rgb(0x3F7A3A)),
        new(3, "Grimm", "the Berserker", 1.05f, 1.35f, Rgb(0xC98E6A), Rgb(0x5A3A22), Rgb(0xD9772B), Rgb(0x8A8F96),
            HelmetKind.None, Pauldrons: true, Cape: false, WeaponKind.GreatAxe, ShieldKind.None,
            Hair: HairKind.Wild, Beard: BeardKind.Braided, HairColour: Rgb(0xB5521C)),
        new(4, "Odo", "the Templar", 1.0f, 1.05f, Rgb(0xE2B490), Rgb(0xF2EFE6), Rgb(0xB3201E), Rgb(0xD4D8DE),
            HelmetKind.BucketHelm, Pauldrons: false, Cape: false, WeaponKind.Mace, ShieldKind.Tower, Tabard: true),
        new(5, "Kage", "the Shadow", 0.97f, 0.85f, Rgb(0xD8A982), Rgb(0x1E1E28), Rgb(0x6A2C91), Rgb(0x55585E),
            HelmetKind.Kabuto, Pauldrons: false, Cape: false, WeaponKind.Katana, ShieldKind.None),
        new(6, "Freya", "the Valkyrie", 0.98f, 0.9f, Rgb(0xF3D2B8), Rgb(0x1D7A7A), Rgb(0xF0F0FF), Rgb(0xD8B45A),
            HelmetKind.Winged, Pauldrons: true, Cape: true, WeaponKind.Spear, ShieldKind.Round,
            Hair: HairKind.Braids, HairColour: Rgb(0xE8C872), Eyes: Rgb(0x4A86B8)),
        new(7, "Vorhal", "the Warlord", 1.08f, 1.3f, Rgb(0xB98160), Rgb(0x1A1A1A), Rgb(0xA3161A), Rgb(0x5C5558),
            HelmetKind.Horned, Pauldrons: true, Cape: true, WeaponKind.WarHammer, ShieldKind.None,
            Beard: BeardKind.Full, HairColour: Rgb(0x1C1714)),
    ];
}
