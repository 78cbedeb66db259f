/*
 * Plays the parsed events of a script through a ScriptedInput. Schedule registers one step per
 * event, by frame or by time, and Apply carries it out when the step runs. Widget positions are
 * therefore looked up at that moment, not when the script is loaded. Drags and stick pushes last
 * several frames: their steps schedule a follow-up for the next frame until they let the left
 * button go.
 */
using System.Numerics;
using Gatebreaker.Platform.UI;

namespace Gatebreaker.Platform;

/// <summary>Turns script lines into scheduled steps of a <see cref="ScriptedInput"/>.</summary>
internal static class InputScriptRunner
{
    public static void Schedule(InputScript script, ScriptedInput input, Engine engine)
    {
        foreach (var e in script.Events)
        {
            var ev = e;
            void Run(ScriptedInput s) => Apply(script, ev, s, engine);
            if (ev.AtFrame) input.AtFrame(ev.Frame, Run);
            else input.AtTime(ev.Time, Run);
        }
    }

    private static void Apply(InputScript script, ScriptEvent e, ScriptedInput s, Engine engine)
    {
        // Wait has no case because the parser turns waits into the times of later events. The
        // Point!.Value reads below depend on the parser having set a point for those actions.
        switch (e.Action)
        {
            case ScriptAction.KeyDown: s.Hold(e.Key); break;
            case ScriptAction.KeyUp: s.Release(e.Key); break;
            case ScriptAction.KeyTap: s.Tap(e.Key); break;
            case ScriptAction.KeyQuickTap: s.QuickTap(e.Key, e.Times); break;
            case ScriptAction.QuickClick:
                // When the widget cannot be found the button is left alone too, so the click does
                // not land wherever the pointer happens to be.
                if (MoveTo(script, e, e.Point!.Value, s, engine)) s.QuickTap(e.Button, e.Times);
                break;
            case ScriptAction.Click:
                if (MoveTo(script, e, e.Point!.Value, s, engine)) s.Tap(e.Button);
                break;
            case ScriptAction.Press:
                if (MoveTo(script, e, e.Point!.Value, s, engine)) s.Hold(e.Button);
                break;
            case ScriptAction.Release:
                // Without a point the button goes up where the pointer is.
                if (e.Point is null || MoveTo(script, e, e.Point.Value, s, engine)) s.Release(e.Button);
                break;
            case ScriptAction.Move: MoveTo(script, e, e.Point!.Value, s, engine); break;
            case ScriptAction.MoveBy: s.MoveMouse(e.Delta); break;
            case ScriptAction.Wheel: s.Scroll(e.Amount); break;
            case ScriptAction.Drag: StartDrag(script, e, s, engine); break;
            case ScriptAction.Stick: StartStick(script, e, s, engine); break;
        }
    }

    private static bool MoveTo(InputScript script, ScriptEvent e, ScriptPoint p, ScriptedInput s, Engine engine)
    {
        if (!Resolve(script, e, p, engine, out var pixel)) return false;
        s.PointerTo(pixel);
        return true;
    }

    private static bool Resolve(InputScript script, ScriptEvent e, ScriptPoint p, Engine engine, out Vector2 pixel)
    {
        if (p.TryResolve(engine, out pixel)) return true;
        // A missing widget is logged with the script's file and line and does not throw, so later
        // events still run.
        engine.Log.Error($"{script.FileName}:{e.Line}: no active widget named '{InputScriptException.Excerpt(p.ObjectName ?? "")}' for '{e.Action}'; the line is skipped.");
        return false;
    }

    /// <summary>Press at the start, glide a step each frame until the duration has passed, release the frame after.</summary>
    private static void StartDrag(InputScript script, ScriptEvent e, ScriptedInput s, Engine engine)
    {
        // Both ends are resolved before the press, so a missing end point cannot leave the button
        // held. They are not looked up again: a widget that moves during the drag is not followed.
        if (!Resolve(script, e, e.Point!.Value, engine, out var from) || !Resolve(script, e, e.To!.Value, engine, out var to)) return;
        s.PointerTo(from).Hold(MouseButton.Left);
        double start = s.Time;
        void Step(ScriptedInput x)
        {
            // A duration of 0 jumps straight to the end and avoids dividing by zero. With 0.25 s,
            // a step 0.1 s after the press gives k = 0.4.
            double k = e.Duration <= 0 ? 1 : Math.Clamp((x.Time - start) / e.Duration, 0, 1);
            x.PointerTo(Vector2.Lerp(from, to, (float)k));
            // The release waits one more frame, so the pointer is seen at the end point with the
            // button still held.
            if (k >= 1) x.AtFrame(x.NextFrame, static y => y.Release(MouseButton.Left));
            else x.AtFrame(x.NextFrame, Step);
        }
        s.AtFrame(s.NextFrame, Step);
    }

    /// <summary>Grab the stick at its centre, push it the next frame, hold for the duration, let go.</summary>
    private static void StartStick(InputScript script, ScriptEvent e, ScriptedInput s, Engine engine)
    {
        var point = ScriptPoint.Object(e.Target!);
        if (!Resolve(script, e, point, engine, out var centre)) return;
        var obj = engine.Find(e.Target!);
        // How far a full push moves the pointer: the stick's own radius, else half the shorter
        // side of the object's rectangle, else 50 pixels. For a 200 by 120 rectangle it is 60, so
        // a push of 0.5 moves 30 pixels.
        float reach = obj?.GetComponent<TouchStick>() is { } stick ? stick.PixelRadius
            : obj?.GetComponent<RectTransform>() is { } rect ? MathF.Min(rect.GetScreenRect().Width, rect.GetScreenRect().Height) * 0.5f : 50f;
        s.PointerTo(centre).Hold(MouseButton.Left);
        // Counted from the grab, so the frame spent before the push is part of the duration.
        double end = s.Time + e.Duration;
        var pushed = centre + e.Delta * reach;
        // The push comes a frame after the grab and the release at least a frame after the push, so the stick
        // always sees a press, a drag and a release, whatever the frame length.
        s.AtFrame(s.NextFrame, x =>
        {
            x.PointerTo(pushed);
            x.AtFrame(x.NextFrame, HoldUntilEnd);
        });

        void HoldUntilEnd(ScriptedInput x)
        {
            // The small margin absorbs rounding in the summed times; without it, a time a hair
            // below the end would hold the stick for an extra frame.
            if (x.Time + 1e-9 >= end) x.Release(MouseButton.Left);
            else x.AtFrame(x.NextFrame, HoldUntilEnd);
        }
    }
}
