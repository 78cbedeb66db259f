using System.Numerics;

namespace Gatebreaker.Game.Content.Levels;

/// <summary>What a collectable item looks like.</summary>
public enum ItemKind { Chest, Scroll, Key }

/// <summary>
/// A guard of the level: where it stands, which hero model it wears, and the item it drops (an index into
/// <see cref="LevelDesign.Items"/>), if any. A boss (<see cref="Boss"/> set) has its own health, size and moves.
/// </summary>
public sealed record GuardSpot(Vector3 Position, float Yaw, int Hero, int? Carries = null, BossTraits? Boss = null);

/// <summary>An item lying in the level from the start, under its index in <see cref="LevelDesign.Items"/>.</summary>
public sealed record PlacedItem(int ItemId, Vector3 Position, float Yaw = 0);

/// <summary>
/// A captive companion and the trigger beside it that recruits it. One that does not fight only follows; a
/// trigger laid where the hero comes on recruits it at once (a companion who came along from the last level).
/// </summary>
public sealed record RecruitSpot(Vector3 Companion, float Yaw, int Hero, Vector3 Trigger, float Radius = 1.6f, bool Fights = true);

/// <summary>One key of a cut-scene's camera: at this many seconds in, the camera stands here and looks there.</summary>
public sealed record CameraKey(float Time, Vector3 Position, Vector3 LookAt);

/// <summary>
/// A level's cut-scene: a camera path over the level, the moments at which each story line appears and how long
/// its box stays up, and its length (the animation skips itself at the end).
/// </summary>
public sealed record CutSceneScript(float Length, IReadOnlyList<CameraKey> Camera, IReadOnlyList<(float Time, float HideDelay)> Lines);

/// <summary>
/// One campaign level as data: its geometry, where the two fighters come on, its guards and items, its
/// checkpoints and recruit triggers, and its cut-scene. The objective line and the kill quota are the run state's
/// tables for <see cref="Index"/>; <see cref="ItemsRequired"/> says whether every item must be picked up. Its name
/// and picture stand on the menu's level strip; its light sets the hour (day when none is given). Its guards carry
/// <see cref="GuardHealth"/> of the health the same hero has as a champion, and its champion
/// <see cref="ChampionHealth"/> of its own: the campaign grows harder level by level through its cast, not its rules.
/// Its guards notice the hero within <see cref="GuardSight"/> metres (those posted up high see further down).
/// </summary>
public sealed record LevelDesign(
    int Index,
    Func<IReadOnlyList<Block>> Geometry,
    Vector3 PlayerSpot,
    Vector3 OpponentSpot,
    IReadOnlyList<GuardSpot> Guards,
    IReadOnlyList<ItemKind> Items,
    IReadOnlyList<PlacedItem> PlacedItems,
    IReadOnlyList<Vector3> Checkpoints,
    IReadOnlyList<RecruitSpot> Recruits,
    CutSceneScript? CutScene,
    bool ItemsRequired,
    string Name = "",
    LevelLight? Light = null,
    float GuardHealth = 0.5f,
    float ChampionHealth = 1f,
    float GuardSight = 4.5f);
