/*
 * Turns a sequence of frames (delta, modal state, input) into a compact byte stream and back.
 * Writer.Write appends a flags byte, the delta when it differs, then tagged changes closed by End;
 * Reader.Next takes them back in that same order. Both sides carry state from frame to frame, the
 * last delta and the last input, so a stream must be read from its first byte, frame by frame,
 * with no seeking. Changing what one side writes or expects means changing the other to match.
 * Truncated data and the damage the reader checks for raise ReplayFileException.
 */
using System.Buffers.Binary;
using System.Numerics;

namespace Gatebreaker.Platform.Replay;

/// <summary>
/// A frame of a recording in a few bytes: a flags byte, the real delta unless it equals the previous one (in tenths
/// of a millisecond when it is a whole number of them, else its exact bits), and the input's changes since the
/// previous frame: keys, buttons and the pad connected as toggles, counted presses as they are (they belong to one
/// frame), the pointer, the wheel and the sticks when they moved. Writing and reading reuse their buffers.
/// </summary>
internal static class FrameCodec
{
    /// <summary>
    /// SameDelta and TenthsDelta exclude each other; with neither set, the delta follows as four
    /// raw bytes.
    /// </summary>
    private const byte SameDelta = 1, ModalFrame = 2, TenthsDelta = 4, HasInput = 8;

    /// <summary>
    /// These numbers are stored in the recordings, so reordering or inserting members would make
    /// existing data decode as other changes; add new ones at the end.
    /// </summary>
    private enum Change : byte
    {
        End = 0, KeyToggle, KeyPresses, MouseToggle, MousePresses, PadToggle, PadPresses,
        Pointer, PointerDelta, Wheel, PadConnected, LeftStick, RightStick,
        // The pointer in whole pixels (as a mouse mostly gives it): two small numbers instead of two floats.
        PointerWhole, PointerDeltaWhole,
    }

    /// <summary>Writes frames to a growing buffer; <see cref="Previous"/> is the input the next frame is compared with.</summary>
    internal sealed class Writer
    {
        private byte[] _buffer = new byte[64 * 1024];
        private int _length;
        /// <summary>
        /// NaN matches no ordinary delta's bits, so the first frame writes its delta out and the
        /// reader has a value to start from.
        /// </summary>
        private float _lastDelta = float.NaN;
        /// <summary>
        /// Starts as a new InputFrame, just like the reader's Frame. Toggles and left-out fields
        /// decode correctly only while the two stay in step.
        /// </summary>
        public readonly InputFrame Previous = new();

        public int Length => _length;

        /// <summary>
        /// Returns a copy, so later writes don't alter it.
        /// </summary>
        public byte[] ToArray() => _buffer.AsSpan(0, _length).ToArray();

        public void Write(float delta, InputFrame input, bool modal)
        {
            Ensure(1 + 5 + 64);
            // The flags are known only after the rest is written, so their place is held now. It
            // is kept as an index because the buffer may be replaced by a larger one meanwhile.
            int flagsAt = _length++;
            byte flags = modal ? ModalFrame : (byte)0;
            if (BitConverter.SingleToUInt32Bits(delta) == BitConverter.SingleToUInt32Bits(_lastDelta)) flags |= SameDelta;
            else
            {
                // The short form is taken only if dividing back gives the same float, by the same
                // arithmetic the reader uses. 0.0167 becomes 167, two bytes; 1/60 rounds to 167
                // too, but 0.0167 is not 1/60, so its four raw bytes are written. The 28-bit limit
                // keeps the short form within four bytes.
                double tenths = Math.Round(delta * 10000.0);
                if (tenths >= 0 && tenths < 1 << 28 && (float)(tenths / 10000.0) == delta) { flags |= TenthsDelta; Varint((uint)tenths); }
                else Bits(BitConverter.SingleToUInt32Bits(delta));
                _lastDelta = delta;
            }
            int before = _length;
            Toggles(Change.KeyToggle, Previous.Keys, input.Keys);
            Counts(Change.KeyPresses, input.KeyPresses);
            Toggles(Change.MouseToggle, Previous.MouseButtons, input.MouseButtons);
            Counts(Change.MousePresses, input.MousePresses);
            Toggles(Change.PadToggle, Previous.PadButtons, input.PadButtons);
            Counts(Change.PadPresses, input.PadPresses);
            if (input.PointerPosition != Previous.PointerPosition) Pixels(Change.Pointer, Change.PointerWhole, input.PointerPosition);
            if (input.PointerDelta != Previous.PointerDelta) Pixels(Change.PointerDelta, Change.PointerDeltaWhole, input.PointerDelta);
            // Compared by bits, so 0 and -0 count as different and an unchanged NaN isn't written
            // again.
            if (BitConverter.SingleToUInt32Bits(input.Wheel) != BitConverter.SingleToUInt32Bits(Previous.Wheel)) { Ensure(5); _buffer[_length++] = (byte)Change.Wheel; Bits(BitConverter.SingleToUInt32Bits(input.Wheel)); }
            // No value follows: the tag alone tells the reader to flip its state.
            if (input.GamepadConnected != Previous.GamepadConnected) { Ensure(1); _buffer[_length++] = (byte)Change.PadConnected; }
            if (input.LeftStick != Previous.LeftStick) Vector(Change.LeftStick, input.LeftStick);
            if (input.RightStick != Previous.RightStick) Vector(Change.RightStick, input.RightStick);
            // A frame without changes gets neither the flag nor the End tag; with an unchanged
            // delta as well it takes a single byte.
            if (_length != before) { flags |= HasInput; Ensure(1); _buffer[_length++] = (byte)Change.End; }
            _buffer[flagsAt] = flags;
            // Must come after all the comparisons above, or they would find no changes.
            Previous.CopyFrom(input);
        }

        private void Toggles(Change kind, bool[] was, bool[] now)
        {
            // The previous array must be at least as long as the current one. Room is one tag byte
            // plus at most five for the index.
            for (int i = 0; i < now.Length; i++)
                if (was[i] != now[i]) { Ensure(6); _buffer[_length++] = (byte)kind; Varint((uint)i); }
        }

        private void Counts(Change kind, int[] counts)
        {
            // Zero counts are left out; the reader clears its presses before each frame to match.
            for (int i = 0; i < counts.Length; i++)
                if (counts[i] > 0) { Ensure(11); _buffer[_length++] = (byte)kind; Varint((uint)i); Varint((uint)counts[i]); }
        }

        private void Pixels(Change exact, Change whole, Vector2 v)
        {
            if (Whole(v.X) && Whole(v.Y))
            {
                Ensure(11);
                _buffer[_length++] = (byte)whole;
                Varint(ZigZag((int)v.X));
                Varint(ZigZag((int)v.Y));
            }
            else Vector(exact, v);

            // -0 is kept exactly, as its bits: it goes the long way.
            static bool Whole(float f) => MathF.Abs(f) < 1 << 20 && f == MathF.Round(f) && BitConverter.SingleToUInt32Bits(f) != 0x8000_0000u;
            // Folds the sign into the lowest bit so that small negatives stay short: 3 becomes 6
            // and -3 becomes 5, where a plain cast of -3 would need five bytes.
            static uint ZigZag(int i) => (uint)((i << 1) ^ (i >> 31));
        }

        private void Vector(Change kind, Vector2 v)
        {
            Ensure(9);
            _buffer[_length++] = (byte)kind;
            Bits(BitConverter.SingleToUInt32Bits(v.X));
            Bits(BitConverter.SingleToUInt32Bits(v.Y));
        }

        private void Bits(uint v)
        {
            Ensure(4);
            BinaryPrimitives.WriteUInt32LittleEndian(_buffer.AsSpan(_length), v);
            _length += 4;
        }

        private void Varint(uint v)
        {
            Ensure(5);
            // Seven bits a byte, lowest first, the top bit meaning that more follow: 300 is
            // written as AC 02.
            while (v >= 0x80) { _buffer[_length++] = (byte)(v | 0x80); v >>= 7; }
            _buffer[_length++] = (byte)v;
        }

        private void Ensure(int more)
        {
            // At least doubles, so that long recordings are seldom copied. The array may be
            // replaced here, so take spans of it only after this call.
            if (_length + more > _buffer.Length) Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, _length + more));
        }
    }

    /// <summary>Reads the frames back into one reused <see cref="InputFrame"/>.</summary>
    internal sealed class Reader(byte[] data)
    {
        private int _at;
        private float _delta;
        /// <summary>
        /// Overwritten by each Next; a caller that needs an earlier frame must copy it.
        /// </summary>
        public readonly InputFrame Frame = new();

        public bool AtEnd => _at >= data.Length;

        /// <summary>The next frame's delta and whether it ran under a modal pause; <see cref="Frame"/> holds its input.</summary>
        public (float Delta, bool Modal) Next()
        {
            // Check AtEnd before calling: at the end of the data this throws. A failure further on
            // can leave Frame partly updated.
            byte flags = Byte();
            // With SameDelta set, the value kept from the earlier frame is returned again.
            if ((flags & SameDelta) == 0)
                _delta = (flags & TenthsDelta) != 0 ? (float)(Varint() / 10000.0) : BitConverter.UInt32BitsToSingle(Bits());
            // Press counts are stored whole, not as differences, so those of the last frame must
            // go before new ones are read.
            Frame.ClearPresses();
            if ((flags & HasInput) != 0)
            {
                while (true)
                {
                    var kind = (Change)Byte();
                    if (kind == Change.End) break;
                    switch (kind)
                    {
                        case Change.KeyToggle: Toggle(Frame.Keys); break;
                        case Change.KeyPresses: Count(Frame.KeyPresses); break;
                        case Change.MouseToggle: Toggle(Frame.MouseButtons); break;
                        case Change.MousePresses: Count(Frame.MousePresses); break;
                        case Change.PadToggle: Toggle(Frame.PadButtons); break;
                        case Change.PadPresses: Count(Frame.PadPresses); break;
                        case Change.Pointer: Frame.PointerPosition = Vector(); break;
                        case Change.PointerDelta: Frame.PointerDelta = Vector(); break;
                        case Change.Wheel: Frame.Wheel = BitConverter.UInt32BitsToSingle(Bits()); break;
                        case Change.PadConnected: Frame.GamepadConnected = !Frame.GamepadConnected; break;
                        case Change.LeftStick: Frame.LeftStick = Vector(); break;
                        case Change.RightStick: Frame.RightStick = Vector(); break;
                        case Change.PointerWhole: Frame.PointerPosition = WholeVector(); break;
                        case Change.PointerDeltaWhole: Frame.PointerDelta = WholeVector(); break;
                        default: throw new ReplayFileException($"The replay's frames are damaged (an unknown change {(int)kind}).");
                    }
                }
            }
            return (_delta, (flags & ModalFrame) != 0);
        }

        private void Toggle(bool[] a)
        {
            uint i = Varint();
            if (i >= a.Length) throw new ReplayFileException("The replay's frames are damaged (an input out of range).");
            a[i] = !a[i];
        }

        private void Count(int[] a)
        {
            uint i = Varint();
            if (i >= a.Length) throw new ReplayFileException("The replay's frames are damaged (an input out of range).");
            // The cap is applied before the cast, so a huge stored number can't turn negative;
            // counts above 1000 come back as 1000.
            a[i] = (int)Math.Min(Varint(), 1000u);
        }

        private Vector2 WholeVector()
        {
            int x = UnZigZag(Varint()), y = UnZigZag(Varint());
            return new Vector2(x, y);

            // Undoes ZigZag: 5 gives 2 ^ -1 = -3, and 6 gives 3 ^ 0 = 3.
            static int UnZigZag(uint u) => (int)(u >> 1) ^ -(int)(u & 1);
        }

        /// <summary>
        /// Arguments are evaluated left to right, so X is read before Y, as written.
        /// </summary>
        private Vector2 Vector() => new(BitConverter.UInt32BitsToSingle(Bits()), BitConverter.UInt32BitsToSingle(Bits()));

        private byte Byte()
        {
            if (_at >= data.Length) throw new ReplayFileException("The replay's frames end early.");
            return data[_at++];
        }

        private uint Bits()
        {
            if (_at + 4 > data.Length) throw new ReplayFileException("The replay's frames end early.");
            uint v = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(_at));
            _at += 4;
            return v;
        }

        private uint Varint()
        {
            uint v = 0;
            // Five bytes at most, enough for 32 bits; if the fifth still announces another, the
            // data is rejected.
            for (int shift = 0; shift < 35; shift += 7)
            {
                byte b = Byte();
                v |= (uint)(b & 0x7F) << shift;
                if (b < 0x80) return v;
            }
            throw new ReplayFileException("The replay's frames are damaged (a number too long).");
        }
    }
}
