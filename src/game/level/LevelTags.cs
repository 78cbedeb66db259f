namespace Gatebreaker.Game.Level;

/// <summary>Tags that tie the level code to the scene content.</summary>
public static class LevelTags
{
    public const string PlayerUI = "PlayerUI";
    public const string Player = "Player";
    public const string Enemy = "Enemy";
}
