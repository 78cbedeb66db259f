namespace Gatebreaker.Platform.Animation;

public enum AnimatorUpdateMode
{
    /// <summary>Game time (follows the time scale).</summary>
    Normal,

    /// <summary>Real time, for interface animations that must move during a pause.</summary>
    UnscaledTime,
}
