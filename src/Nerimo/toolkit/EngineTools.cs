using System.Collections;
using System.Numerics;
using System.Text.Encodings.Web;
using System.Text.Json;
using Nerimo.Platform;

namespace com.quorvat.tools.toolkit;

/// <summary>Deferred calls owned by a component, plus small engine-related utilities.</summary>
public static class EngineTools
{
    private static readonly DateTime UnixEpoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        // Keeps umlauts and the like readable; only the escapes JSON itself requires are applied.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    // ---- Deferred calls ----

    /// <summary>
    /// Calls <paramref name="action"/> after <paramref name="delay"/> seconds of game time, as a
    /// routine of <paramref name="context"/>. A delay of 0 calls it at once whatever the context;
    /// otherwise the call is dropped when the context's object is inactive now or is deactivated
    /// or destroyed before the time has passed.
    /// </summary>
    public static void InvokeDelayed(Component context, float delay, Action action)
    {
        if (action == null)
        {
            Log.Error("EngineTools.InvokeDelayed: no action given");
            return;
        }
        if (delay == 0f)
        {
            action();
            return;
        }
        if (context == null)
        {
            Log.Error("EngineTools.InvokeDelayed: no context given");
            return;
        }
        if (!IsLive(context)) return;
        context.StartRoutine(DelayedRoutine(delay, action));
    }

    /// <summary>
    /// Calls <paramref name="action"/> at the end of the current frame, after drawing, as a routine
    /// of <paramref name="context"/>; never before returning. Dropped when the context's object
    /// is inactive now or is deactivated or destroyed before then.
    /// </summary>
    public static void InvokeNextFrame(Component context, Action action)
    {
        if (action == null || context == null)
        {
            Log.Error("EngineTools.InvokeNextFrame: " + (action == null ? "no action given" : "no context given"));
            return;
        }
        if (!IsLive(context)) return;
        context.StartRoutine(NextFrameRoutine(action));
    }

    private static bool IsLive(Component context) =>
        context.IsAlive && context.SceneObject.ActiveInHierarchy;

    private static IEnumerator DelayedRoutine(float delay, Action action)
    {
        // A negative delay means "as soon as possible", which for a routine is the next frame.
        if (delay > 0f) yield return new WaitForSeconds(delay);
        else yield return null;
        action();
        yield return null;
    }

    private static IEnumerator NextFrameRoutine(Action action)
    {
        yield return WaitForEndOfFrame.Instance;
        action();
        yield return null;
    }

    // ---- Time ----

    /// <summary>Whole seconds since 1970-01-01 00:00:00 UTC.</summary>
    public static long UnixTimestamp() => UnixTimestampFromDateTime(DateTime.UtcNow);

    /// <summary>Whole seconds from 1970-01-01 00:00:00 to <paramref name="date"/>, truncated toward zero; the time-zone marker is ignored.</summary>
    public static long UnixTimestampFromDateTime(DateTime date) => (date.Ticks - UnixEpoch.Ticks) / TimeSpan.TicksPerSecond;

    /// <summary>1970-01-01 00:00:00 plus <paramref name="unixTimestamp"/> seconds, without a time-zone marker.</summary>
    public static DateTime DateTimeFromUnixTimestamp(int unixTimestamp) =>
        new(UnixEpoch.Ticks + unixTimestamp * TimeSpan.TicksPerSecond, DateTimeKind.Unspecified);

    /// <summary>
    /// Counts a running timer down by the frame's step; true in the frame in which it drops below 0.
    /// A timer at 0 or below is left alone.
    /// </summary>
    public static bool TickTimer(ref float timer)
    {
        if (timer <= 0f) return false;
        timer = (float)((double)timer - GameTime.DeltaTime);
        return timer < 0f;
    }

    /// <summary>Same as the float form, for a 64-bit timer.</summary>
    public static bool TickTimer(ref double timer)
    {
        if (timer <= 0d) return false;
        timer -= GameTime.DeltaTime;
        return timer < 0d;
    }

    // ---- Random values ----

    /// <summary>A value in [value − delta, value + delta].</summary>
    public static float RandomAround(float value, float delta) => value - delta + 2f * GameRandom.Value * delta;

    /// <summary>Each component in [c − delta, c + delta]; draws for x, y, z in this order.</summary>
    public static Vector3 RandomAround(Vector3 target, float delta)
    {
        float x = RandomAround(target.X, delta);
        float y = RandomAround(target.Y, delta);
        float z = RandomAround(target.Z, delta);
        return new Vector3(x, y, z);
    }

    /// <summary>A value in [f1, f2].</summary>
    public static float RandomBetween(float f1, float f2) => f1 + (f2 - f1) * GameRandom.Value;

    /// <summary>An integer from x to y − 1, and y itself when the draw is exactly 1.</summary>
    public static int RandomBetween(int x, int y) => x + (int)(GameRandom.Value * (float)(y - x));

    // ---- Colours ----

    /// <summary>True when the 8-bit red, green, blue and alpha channels are all equal.</summary>
    public static bool Color32Equals(Color color1, Color color2) =>
        color1.R8 == color2.R8 && color1.G8 == color2.G8 && color1.B8 == color2.B8 && color1.A8 == color2.A8;

    // ---- One-field JSON records ----

    /// <summary>Compact JSON of a <see cref="StringValue"/>: {"Name":"a","Value":"b"}.</summary>
    public static string ToJson(string name, string value) =>
        JsonSerializer.Serialize(new StringValue { Name = name, Value = value }, JsonOptions);

    /// <summary>Compact JSON of an <see cref="IntValue"/>: {"Name":"a","Value":5}.</summary>
    public static string ToJson(string name, int value) =>
        JsonSerializer.Serialize(new IntValue { Name = name, Value = value }, JsonOptions);

    /// <summary>The <c>Value</c> of a <see cref="StringValue"/> text; null with an error line when the text is not one.</summary>
    public static string StringFromJson(string json) => FromJson<StringValue>(json, "StringFromJson")?.Value;

    /// <summary>The <c>Value</c> of an <see cref="IntValue"/> text; 0 with an error line when the text is not one.</summary>
    public static int IntFromJson(string json) => FromJson<IntValue>(json, "IntFromJson")?.Value ?? 0;

    private static T FromJson<T>(string json, string caller) where T : class
    {
        if (json == null)
        {
            Log.Error("EngineTools." + caller + ": no text given");
            return null;
        }
        try
        {
            return JsonSerializer.Deserialize<T>(json, JsonOptions);
        }
        catch (JsonException e)
        {
            Log.Error("EngineTools." + caller + ": " + e.Message + " (" + json + ")");
            return null;
        }
    }
}
