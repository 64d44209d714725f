/*
 * Supplies the arithmetic that carries a Tweener<T> from its start to its end. Of<T>() gives the
 * plain plug of a value type, while Euler, Punch, Shake and Path are separate Vector3 plugs that
 * have to be asked for by name. At startup a tween calls Add if its end is relative, then Prepare,
 * which fills m_Change, then Distance if it is speed-based; after that Evaluate turns factors into
 * values. Many plugs read m_Change in Evaluate and Distance, so Prepare has to run first, and
 * again when the start or end changes. One plug instance serves all tweens of its kind, so what
 * differs between tweens lives in the Tweener and its TweenOptions.
 */
using System.Numerics;
using System.Text;

namespace Platform.Tweening;

/// <summary>The value kinds tweens support, one plug each, and the special plugs of angles, punches, shakes and paths.</summary>
internal static class TweenPlugs
{
    public static readonly TweenPlug<Vector3> Euler = new EulerPlug();
    public static readonly TweenPlug<Vector3> Punch = new PunchPlug();
    public static readonly TweenPlug<Vector3> Shake = new ShakePlug();
    public static readonly TweenPlug<Vector3> Path = new PathPlug();

    /// <summary>The plug of <typeparamref name="T"/>, or null for a kind tweens do not support.</summary>
    public static TweenPlug<T>? Of<T>() => Cache<T>.Plug;

    /// <summary>
    /// The runtime keeps one copy of the static field for each T, so this works as a lookup table
    /// without a dictionary: Find runs once per type, and later calls to Of&lt;T&gt;() only read
    /// the field. A null for an unsupported type is kept the same way.
    /// </summary>
    private static class Cache<T>
    {
        public static readonly TweenPlug<T>? Plug = (TweenPlug<T>?)Find(typeof(T));
    }

    /// <summary>
    /// The result is untyped because the branches build different TweenPlug&lt;T&gt; types. A
    /// branch must return a plug of exactly the type it tests for, or the cast in Cache&lt;T&gt;
    /// throws while the field is initialised.
    /// </summary>
    private static object? Find(Type type)
    {
        if (type == typeof(float)) return new FloatPlug();
        if (type == typeof(double)) return new DoublePlug();
        if (type == typeof(int)) return new IntPlug();
        if (type == typeof(uint)) return new UIntPlug();
        if (type == typeof(long)) return new LongPlug();
        if (type == typeof(ulong)) return new ULongPlug();
        if (type == typeof(Vector2)) return new Vector2Plug();
        if (type == typeof(Vector3)) return new Vector3Plug();
        if (type == typeof(Vector4)) return new Vector4Plug();
        if (type == typeof(Quaternion)) return new QuaternionPlug();
        if (type == typeof(Color)) return new ColorPlug();
        if (type == typeof(Rect)) return new RectPlug();
        if (type == typeof(string)) return new TextPlug();
        return null;
    }

    /// <summary>
    /// Midpoints go to the even neighbour, as MathF.Round does by default: 2.5 becomes 2 and 3.5
    /// becomes 4.
    /// </summary>
    private static float Snap(float v, in TweenOptions o) => o.Snapping ? MathF.Round(v) : v;

    private static Vector3 Snap(Vector3 v, in TweenOptions o) =>
        o.Snapping ? new Vector3(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z)) : v;

    private sealed class FloatPlug : TweenPlug<float>
    {
        public override float Change(float start, float end) => end - start;
        public override float Add(float value, float amount) => value + amount;
        public override float Evaluate(Tweener<float> t, float factor) => Snap(t.m_Start + t.m_Change * factor, t.m_Options);
        public override float Distance(Tweener<float> t) => MathF.Abs(t.m_Change);
    }

    private sealed class DoublePlug : TweenPlug<double>
    {
        public override double Change(double start, double end) => end - start;
        public override double Add(double value, double amount) => value + amount;
        public override double Evaluate(Tweener<double> t, float factor)
        {
            double v = t.m_Start + t.m_Change * factor;
            return t.m_Options.Snapping ? Math.Round(v) : v;
        }
        public override float Distance(Tweener<double> t) => (float)Math.Abs(t.m_Change);
    }

    private sealed class IntPlug : TweenPlug<int>
    {
        public override int Change(int start, int end) => end - start;
        public override int Add(int value, int amount) => value + amount;
        /// <summary>
        /// Computed in double, because a float holds whole numbers exactly only up to 2^24. The
        /// result is rounded whether or not snapping is set: from 0 to 5 at factor 0.5 gives 2.5,
        /// which rounds to the even 2.
        /// </summary>
        public override int Evaluate(Tweener<int> t, float factor) => (int)Math.Round(t.m_Start + (double)t.m_Change * factor);
        /// <summary>
        /// The cast comes before Abs because Math.Abs(int) throws for int.MinValue, which has no
        /// positive counterpart.
        /// </summary>
        public override float Distance(Tweener<int> t) => Math.Abs((float)t.m_Change);
    }

    // Unsigned kinds interpolate through doubles, since the change can be negative.
    private sealed class UIntPlug : TweenPlug<uint>
    {
        /// <summary>
        /// With an end below the start this wraps in unchecked arithmetic (10 to 4 gives
        /// 4294967290), so Evaluate and Distance work from m_Start and m_End and leave m_Change
        /// alone.
        /// </summary>
        public override uint Change(uint start, uint end) => end - start;
        public override uint Add(uint value, uint amount) => value + amount;
        /// <summary>
        /// From 10 to 4 at factor 0.5 this is 10 + (-6 * 0.5) = 7. The clamp is there for eases
        /// that overshoot: a factor of 2 would give -2, which has no uint value, and yields 0.
        /// </summary>
        public override uint Evaluate(Tweener<uint> t, float factor) =>
            (uint)Math.Clamp(Math.Round(t.m_Start + ((double)t.m_End - t.m_Start) * factor), 0d, uint.MaxValue);
        public override float Distance(Tweener<uint> t) => (float)Math.Abs((double)t.m_End - t.m_Start);
    }

    private sealed class LongPlug : TweenPlug<long>
    {
        public override long Change(long start, long end) => end - start;
        public override long Add(long value, long amount) => value + amount;
        /// <summary>
        /// A double holds whole numbers exactly only up to 2^53, so a large end could come out
        /// slightly off after the sum. Factor 1 therefore returns the end itself.
        /// </summary>
        public override long Evaluate(Tweener<long> t, float factor) =>
            factor == 1f ? t.m_End : (long)Math.Round(t.m_Start + ((double)t.m_End - t.m_Start) * factor);
        public override float Distance(Tweener<long> t) => (float)Math.Abs((double)t.m_End - t.m_Start);
    }

    private sealed class ULongPlug : TweenPlug<ulong>
    {
        public override ulong Change(ulong start, ulong end) => end - start;
        public override ulong Add(ulong value, ulong amount) => value + amount;
        /// <summary>
        /// The end is returned untouched at factor 1 for the same precision reason as in LongPlug,
        /// and the lower clamp stops an overshooting ease from going below zero.
        /// </summary>
        public override ulong Evaluate(Tweener<ulong> t, float factor) =>
            factor == 1f ? t.m_End : (ulong)Math.Clamp(Math.Round(t.m_Start + ((double)t.m_End - t.m_Start) * factor), 0d, ulong.MaxValue);
        public override float Distance(Tweener<ulong> t) => (float)Math.Abs((double)t.m_End - t.m_Start);
    }

    private sealed class Vector2Plug : TweenPlug<Vector2>
    {
        public override Vector2 Change(Vector2 start, Vector2 end) => end - start;
        public override Vector2 Add(Vector2 value, Vector2 amount) => value + amount;
        public override Vector2 Evaluate(Tweener<Vector2> t, float factor)
        {
            var v = t.m_Start + t.m_Change * factor;
            return t.m_Options.Snapping ? new Vector2(MathF.Round(v.X), MathF.Round(v.Y)) : v;
        }
        public override float Distance(Tweener<Vector2> t) => t.m_Change.Length();
    }

    private sealed class Vector3Plug : TweenPlug<Vector3>
    {
        public override Vector3 Change(Vector3 start, Vector3 end) => end - start;
        public override Vector3 Add(Vector3 value, Vector3 amount) => value + amount;
        public override Vector3 Evaluate(Tweener<Vector3> t, float factor) => Snap(t.m_Start + t.m_Change * factor, t.m_Options);
        public override float Distance(Tweener<Vector3> t) => t.m_Change.Length();
    }

    private sealed class Vector4Plug : TweenPlug<Vector4>
    {
        public override Vector4 Change(Vector4 start, Vector4 end) => end - start;
        public override Vector4 Add(Vector4 value, Vector4 amount) => value + amount;
        public override Vector4 Evaluate(Tweener<Vector4> t, float factor)
        {
            var v = t.m_Start + t.m_Change * factor;
            return t.m_Options.Snapping ? new Vector4(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z), MathF.Round(v.W)) : v;
        }
        public override float Distance(Tweener<Vector4> t) => t.m_Change.Length();
    }

    private sealed class QuaternionPlug : TweenPlug<Quaternion>
    {
        /// <summary>
        /// The rotation that, multiplied on the right of the start, gives the end: start *
        /// (inverse(start) * end) = end. Add multiplies in the same order, and since quaternion
        /// products do not commute, the two must be changed together.
        /// </summary>
        public override Quaternion Change(Quaternion start, Quaternion end) => Quaternion.Inverse(start) * end;
        public override Quaternion Add(Quaternion value, Quaternion amount) => value * amount;
        /// <summary>
        /// Interpolates between the two ends directly and does not use m_Change. Slerp goes the
        /// short way round and may arrive at the negated quaternion, which is the same rotation
        /// with other components, so factor 1 returns the exact end.
        /// </summary>
        public override Quaternion Evaluate(Tweener<Quaternion> t, float factor) =>
            factor == 1f ? t.m_End : Quaternion.Slerp(t.m_Start, t.m_End, factor);
        /// <summary>
        /// The angle between the two rotations in degrees, which makes the speed of a speed-based
        /// tween degrees per second.
        /// </summary>
        public override float Distance(Tweener<Quaternion> t)
        {
            // The absolute value is taken because q and -q are the same rotation, and the cap at 1
            // because rounding could push the dot product just above it, where Acos gives NaN. For
            // rotations 90 degrees apart the dot is about 0.707, its Acos is 45 degrees, and
            // doubling gives 90.
            float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(t.m_Start), Quaternion.Normalize(t.m_End))));
            return 2f * MathF.Acos(dot) * 180f / MathF.PI;
        }
    }

    private sealed class ColorPlug : TweenPlug<Color>
    {
        public override Color Change(Color start, Color end) => new(end.R - start.R, end.G - start.G, end.B - start.B, end.A - start.A);
        public override Color Add(Color value, Color amount) => new(value.R + amount.R, value.G + amount.G, value.B + amount.B, value.A + amount.A);
        /// <summary>
        /// Channels are not clamped, so an overshooting ease can leave the range between start and
        /// end, and the snapping option is not applied to colours.
        /// </summary>
        public override Color Evaluate(Tweener<Color> t, float factor)
        {
            var s = t.m_Start;
            var c = t.m_Change;
            return new Color(s.R + c.R * factor, s.G + c.G * factor, s.B + c.B * factor, s.A + c.A * factor);
        }
        /// <summary>
        /// Treats the four channels as one vector, so a change in alpha alone also counts as
        /// distance.
        /// </summary>
        public override float Distance(Tweener<Color> t)
        {
            var c = t.m_Change;
            return MathF.Sqrt(c.R * c.R + c.G * c.G + c.B * c.B + c.A * c.A);
        }
    }

    private sealed class RectPlug : TweenPlug<Rect>
    {
        public override Rect Change(Rect start, Rect end) => new(end.X - start.X, end.Y - start.Y, end.Width - start.Width, end.Height - start.Height);
        public override Rect Add(Rect value, Rect amount) => new(value.X + amount.X, value.Y + amount.Y, value.Width + amount.Width, value.Height + amount.Height);
        public override Rect Evaluate(Tweener<Rect> t, float factor)
        {
            var s = t.m_Start;
            var c = t.m_Change;
            var o = t.m_Options;
            return new Rect(Snap(s.X + c.X * factor, o), Snap(s.Y + c.Y * factor, o), Snap(s.Width + c.Width * factor, o), Snap(s.Height + c.Height * factor, o));
        }
        /// <summary>
        /// Moving and resizing count together, as the length of one four-part change.
        /// </summary>
        public override float Distance(Tweener<Rect> t)
        {
            var c = t.m_Change;
            return MathF.Sqrt(c.X * c.X + c.Y * c.Y + c.Width * c.Width + c.Height * c.Height);
        }
    }

    /// <summary>
    /// Types the end text over the start text: at factor f the first f of the end text's characters show
    /// (rich-text tags copied whole when asked), then the rest of the start text or scrambled characters.
    /// </summary>
    private sealed class TextPlug : TweenPlug<string>
    {
        private const string c_Upper = "ABCDEFGHIJKLMNOPQRSTUVWXYZ";
        private const string c_Lower = "abcdefghijklmnopqrstuvwxyz";
        private const string c_Numerals = "0123456789";
        private const string c_All = c_Upper + c_Lower + c_Numerals;
        /// <summary>
        /// Scratch space shared by all string tweens, since they share this plug. Evaluate clears
        /// it before use and copies the result out, so nothing carries over between calls; it
        /// relies on tweens running on one thread.
        /// </summary>
        private readonly StringBuilder m_Builder = new();

        public override string Change(string start, string end) => end ?? "";
        public override string Add(string value, string amount) => (value ?? "") + (amount ?? "");
        /// <summary>
        /// Counts the characters of the end text, tags included, so the speed of a speed-based text
        /// tween is in characters per second.
        /// </summary>
        public override float Distance(Tweener<string> t) => (t.m_End ?? "").Length;

        public override string Evaluate(Tweener<string> t, float factor)
        {
            string end = t.m_End ?? "";
            string start = t.m_Start ?? "";
            // Taken by reference because the seed, the shown count and the last text are written
            // back for the next call; a copy would lose them.
            ref var o = ref t.m_Options;
            if (factor >= 1f) return end;
            int visible = o.RichText ? VisibleLength(end) : end.Length;
            // Overshooting eases can give factors below 0, which show nothing. Otherwise the count
            // is rounded: 7 visible characters at factor 0.4 give 2.8, so 3 are shown.
            int shown = factor <= 0f ? 0 : Math.Min(visible, (int)MathF.Round(visible * factor));
            // Many steps pass between two typed characters, and handing back the last string then
            // avoids building a new one. Scrambling skips this, because its filler is drawn anew
            // on each call.
            if (o.ScrambleMode == ScrambleMode.None && o.LastText is not null && o.LastShown == shown) return o.LastText;

            var b = m_Builder;
            b.Clear();
            if (o.RichText) AppendVisible(b, end, shown); else b.Append(end, 0, shown);
            int rest = visible - shown;
            if (o.ScrambleMode != ScrambleMode.None)
            {
                string set = o.ScrambleMode switch
                {
                    ScrambleMode.Uppercase => c_Upper,
                    ScrambleMode.Lowercase => c_Lower,
                    ScrambleMode.Numerals => c_Numerals,
                    ScrambleMode.Custom when !string.IsNullOrEmpty(o.ScrambleChars) => o.ScrambleChars!,
                    _ => c_All,
                };
                for (int i = 0; i < rest; i++)
                {
                    // A linear congruential step whose product is meant to wrap. The low bits of
                    // such a generator repeat quickly, so the next line drops eight of them; the
                    // shift on an unsigned value also leaves at most 24 bits, so the cast to int
                    // cannot turn negative and the index stays inside the set.
                    o.Seed = o.Seed * 1103515245 + 12345;
                    b.Append(set[(int)((uint)o.Seed >> 8) % set.Length]);
                }
            }
            else if (start.Length > shown)
            {
                // The typed part covers the start text position by position: with start "Hello",
                // end "Goodbye" and 3 shown, the result is "Goo" + "lo".
                b.Append(start, shown, start.Length - shown);
            }
            string text = b.ToString();
            o.LastShown = shown;
            o.LastText = text;
            return text;
        }

        /// <summary>
        /// Counts the characters outside tags: "a&lt;b&gt;c&lt;/b&gt;" gives 2. A '&lt;' with no
        /// '&gt;' after it makes IndexOf return -1 and counts as an ordinary character.
        /// AppendVisible must recognise tags by the same rule, or the shown count would not match
        /// what it copies.
        /// </summary>
        private static int VisibleLength(string text)
        {
            int n = 0;
            for (int i = 0; i < text.Length; i++)
            {
                if (text[i] == '<' && text.IndexOf('>', i) is int close and > 0) { i = close; continue; }
                n++;
            }
            return n;
        }

        private static void AppendVisible(StringBuilder b, string text, int count)
        {
            int n = 0;
            for (int i = 0; i < text.Length; i++)
            {
                if (text[i] == '<' && text.IndexOf('>', i) is int close and > 0)
                {
                    b.Append(text, i, close - i + 1);
                    i = close;
                    continue;
                }
                // Tested after the tag branch, so tags that directly follow the last shown
                // character are still copied. From "<b>Hi</b>", a count of 0 gives "<b>", 1 gives
                // "<b>H" and 2 gives the whole text.
                if (n == count) break;
                b.Append(text[i]);
                n++;
            }
        }
    }

    /// <summary>Euler angles in degrees; the fast mode turns each axis the short way.</summary>
    private sealed class EulerPlug : TweenPlug<Vector3>
    {
        /// <summary>
        /// Replaces the base version so that m_Change can differ from end minus start. Evaluate and
        /// Distance read only m_Change, so both follow the shortened turn.
        /// </summary>
        public override void Prepare(Tweener<Vector3> t)
        {
            var change = t.m_End - t.m_Start;
            if (t.m_Options.RotationMode == RotationMode.Fast)
                change = new Vector3(Shortest(change.X), Shortest(change.Y), Shortest(change.Z));
            t.m_Change = change;
        }

        /// <summary>
        /// The remainder keeps the sign and lies between -360 and 360, and one full turn then folds
        /// it into -180 to 180. From 350 to 10 the change is -340, which becomes 20, so the tween
        /// runs up to 370, the same direction as 10. Exactly 180 or -180 keeps its sign.
        /// </summary>
        private static float Shortest(float degrees)
        {
            degrees %= 360f;
            if (degrees > 180f) degrees -= 360f;
            else if (degrees < -180f) degrees += 360f;
            return degrees;
        }

        public override Vector3 Change(Vector3 start, Vector3 end) => end - start;
        public override Vector3 Add(Vector3 value, Vector3 amount) => value + amount;
        public override Vector3 Evaluate(Tweener<Vector3> t, float factor) => t.m_Start + t.m_Change * factor;
        public override float Distance(Tweener<Vector3> t) => t.m_Change.Length();
    }

    /// <summary>
    /// A punch: the value swings from the start towards start + punch and back, <c>Vibrato</c> half
    /// swings in all, fading out linearly; swings to the other side are scaled by the elasticity (0 to 1).
    /// The end value is the punch.
    /// </summary>
    private sealed class PunchPlug : TweenPlug<Vector3>
    {
        public override Vector3 Change(Vector3 start, Vector3 end) => end;
        /// <summary>
        /// Returns the amount alone, so a relative tween keeps its punch as given instead of having
        /// the start added to it; Evaluate adds the start itself.
        /// </summary>
        public override Vector3 Add(Vector3 value, Vector3 amount) => amount;
        public override Vector3 Evaluate(Tweener<Vector3> t, float factor)
        {
            float f = Math.Clamp(factor - MathF.Floor(factor), 0f, 1f);
            // The fraction of a whole factor is 0, so the end needs this line: at f = 1 the fade
            // (1 - f) is 0 and the value rests on the start.
            if (factor >= 1f) f = 1f;
            int vibrato = Math.Max(1, t.m_Options.Vibrato);
            float wave = MathF.Sin(vibrato * MathF.PI * f);
            // Spread serves as the elasticity here. With a vibrato of 3 at f = 0.5 the sine is -1;
            // an elasticity of 0.5 makes it -0.5, and the fade halves that, leaving the start
            // minus a quarter of the punch.
            if (wave < 0f) wave *= Math.Clamp(t.m_Options.Spread, 0f, 1f);
            return Snap(t.m_Start + t.m_End * (wave * (1f - f)), t.m_Options);
        }
    }

    /// <summary>
    /// A shake: the value jumps between random points around the start, <c>Vibrato</c> of them a second,
    /// each within the strength on every axis and turned from the opposite of the last by at most the
    /// randomness; with fading out the points come closer towards the end, which is the start again.
    /// The points come from a hash of the tween's seed and their number, so no table is kept.
    /// </summary>
    private sealed class ShakePlug : TweenPlug<Vector3>
    {
        public override Vector3 Change(Vector3 start, Vector3 end) => end;
        /// <summary>
        /// As in PunchPlug, a relative tween leaves the strength as it was given.
        /// </summary>
        public override Vector3 Add(Vector3 value, Vector3 amount) => amount;
        public override Vector3 Evaluate(Tweener<Vector3> t, float factor)
        {
            ref readonly var o = ref t.m_Options;
            if (factor >= 1f) return t.m_Start;
            float f = Math.Clamp(factor, 0f, 1f);
            // At least two intervals are needed, because points 0 and points are both zero and the
            // shake would not move without one between them. A vibrato of 10 over 1.5 seconds
            // gives 15.
            int points = Math.Max(2, (int)MathF.Round(Math.Max(1, o.Vibrato) * Math.Max(t.m_Duration, 0.1f)));
            float x = f * points;
            // For f just below 1 the float product can round up to points itself; the cap keeps
            // the last interval in use. With 15 points at f = 0.5, x is 7.5, so the value lies
            // halfway between points 7 and 8.
            int i = Math.Min((int)x, points - 1);
            float frac = x - i;
            var a = Point(t, i, points);
            var b = Point(t, i + 1, points);
            return Snap(t.m_Start + a + (b - a) * frac, o);
        }

        /// <summary>
        /// The offset of point i from the start. It depends only on the seed, the index and the
        /// options, so repeated calls within one interval agree on its two ends and the motion
        /// between them is continuous.
        /// </summary>
        private static Vector3 Point(Tweener<Vector3> t, int i, int points)
        {
            if (i <= 0 || i >= points) return Vector3.Zero;
            ref readonly var o = ref t.m_Options;
            float spread = Math.Clamp(o.Spread, 0f, 180f) * MathF.PI / 180f;
            // Adding i * pi makes the base direction alternate between 0 and 180 degrees, and the
            // hash turns it by up to the spread either way: with a spread of 90, odd points lie
            // between 90 and 270 degrees. The different salts keep angle and depth from being the
            // same number.
            float angle = i * MathF.PI + (Hash(o.Seed, i, 1) * 2f - 1f) * spread;
            float depth = MathF.Sin(Hash(o.Seed, i, 2) * 2f * MathF.PI);
            // Fades by position in the shake: point 5 of 10 has half the strength.
            float fade = o.FadeOut ? 1f - i / (float)points : 1f;
            var strength = t.m_End;
            return new Vector3(MathF.Cos(angle) * strength.X, MathF.Sin(angle) * strength.Y, depth * strength.Z) * fade;
        }

        /// <summary>A number in [0, 1) from three integers.</summary>
        private static float Hash(int seed, int i, int salt)
        {
            uint h = (uint)seed * 0x9E3779B1u ^ (uint)i * 0x85EBCA77u ^ (uint)salt * 0xC2B2AE3Du;
            h ^= h >> 15;
            h *= 0x2C1B3C6Du;
            h ^= h >> 12;
            h *= 0x297A2D39u;
            h ^= h >> 15;
            // Keeps the top 24 bits and divides by 2^24. A float holds such a fraction exactly, so
            // the result cannot round up to 1.
            return (h >> 8) / 16777216f;
        }
    }

    /// <summary>A position along a path that begins at the start value; the end value is the path's last point.</summary>
    private sealed class PathPlug : TweenPlug<Vector3>
    {
        /// <summary>
        /// The path is built from the start value first, since its End and Length are read
        /// afterwards. The end the tween had is overwritten with the path's own. A path must be set
        /// in the options before the tween starts.
        /// </summary>
        public override void Prepare(Tweener<Vector3> t)
        {
            var path = t.m_Options.Path!;
            path.Build(t.m_Start);
            t.m_End = path.End;
            t.m_Change = path.End - t.m_Start;
        }

        public override Vector3 Change(Vector3 start, Vector3 end) => end - start;
        public override Vector3 Add(Vector3 value, Vector3 amount) => value + amount;
        /// <summary>
        /// The length along the path, not the straight line to its end. Startup calls Prepare
        /// before this, so the path has been built from the current start.
        /// </summary>
        public override float Distance(Tweener<Vector3> t) => t.m_Options.Path!.Length;

        public override Vector3 Evaluate(Tweener<Vector3> t, float factor)
        {
            var path = t.m_Options.Path!;
            float whole = MathF.Floor(factor);
            float f = factor - whole;
            // A whole factor of 1 or more means the end of a lap, not the start of the next:
            // factor 1 becomes f = 1 with no laps added, and factor 2 becomes f = 1 with one.
            // Without this an ordinary tween would finish back at its first point.
            if (factor >= 1f && f == 0f) { f = 1f; whole -= 1f; }
            // Incremental loops lay the path end to end, each lap shifted by the change from start
            // to end: factor 1.25 is the point at 0.25 plus one change.
            var point = path.PointAt(f) + t.m_Change * whole;
            // Evaluating also turns the target here, so a call has an effect beyond its result.
            // Targets that are not a Transform, null included, only get the position.
            if (path.Mode != PathMode.Ignore && t.m_Target is Transform transform) path.Orient(transform, f);
            return Snap(point, t.m_Options);
        }
    }
}
