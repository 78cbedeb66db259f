using Gatebreaker.Game.Level;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Audio;

namespace Gatebreaker.Game.Options;

/// <summary>
/// What the game does when its window loses the focus: the sound goes quiet until the focus returns (in every
/// scene, also under a full-screen ad), and a fight in a level pauses the way the pause button pauses it. The
/// loss is noticed once, at the first game frame without the focus, so a level paused for it is not paused
/// again, and one that the player resumes without coming back is left alone.
/// </summary>
public sealed class WindowFocus : EngineSystem
{
    private AudioSystem _audio = null!;
    private bool _wasFocused = true;

    protected override void OnAttached() => _audio = Engine.GetSystem<AudioSystem>();

    protected override void FrameStart()
    {
        bool focused = Engine.Screen.HasFocus;
        _audio.Muted = !focused;
        // Searched for only when the focus goes: nothing to pay in a frame that keeps it.
        if (_wasFocused && !focused) Engine.FindComponent<LevelPauseKey>()?.PauseForFocusLoss();
        _wasFocused = focused;
    }

    protected override void ModalPauseFrame(float realDelta, InputFrame input) => _audio.Muted = !Engine.Screen.HasFocus;
}
