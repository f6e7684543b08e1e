/*
 * Keeps the music and vibration switches and the last rating answer in memory and mirrors them to
 * the preference store as one JSON text. The first use of Instance restores the stored values over
 * the defaults, and each change is saved at once. RecordStar packs rating and date into a single
 * number, which IsTriggerStar takes apart to decide whether the rating prompt is due.
 */
using Velvora.Game.Core;
using Velvora.Game.Presentation;

namespace Velvora.Game.Player;

/// <summary>The player's switches and the rating-prompt record, stored as one JSON text under "local_setting".</summary>
public sealed class LocalSettings
{
    private static LocalSettings? s_instance;

    public bool music = true;
    public bool vibration;
    /// <summary>sign × (date + rating × 10⁸); 0 while nothing was recorded.</summary>
    public int star;

    public static LocalSettings Instance
    {
        get
        {
            if (s_instance is null)
            {
                s_instance = new LocalSettings();
                s_instance.Restore();
            }
            return s_instance;
        }
    }

    /// <summary>Forgets the process-wide instance so the next use restores again (tests, profile reset).</summary>
    internal static void ResetInstance() => s_instance = null;

    public bool IsMusic() => music;

    public bool IsVibration() => vibration;

    public void SetMusic(bool value)
    {
        music = value;
        // The field is set first because the call passes no value; without an AudioManager the
        // call is skipped and the switch is still saved.
        AudioManager.Instance?.UpdateMuteState();
        Save();
    }

    public void SetVibration(bool value)
    {
        vibration = value;
        Save();
    }

    public void RecordStar(int s)
    {
        int today = TimeUtils.GetTodayDateInt();
        int sign = s < 0 ? -1 : 1;
        // A rating of 4 is stored as a 4 followed by the eight date digits, and a negative rating
        // makes the whole number negative. A rating of 0 leaves the bare date, which IsTriggerStar
        // treats as nothing recorded. The int has room for ratings up to 21.
        star = sign * (today + Math.Abs(s) * 100000000);
        Save();
    }

    public bool IsTriggerStar()
    {
        if (star >= -99999999 && star <= 99999999) return true;
        try
        {
            // The remainder strips the rating and leaves the date; it keeps the sign of star,
            // hence Abs.
            int before = Math.Abs(star % 100000000);
            int after = TimeUtils.GetTodayDateInt();
            int interval = TimeUtils.IntervalOfDateInt(before, after);
            // A negative rating allows the prompt again from an interval of 1, ratings 1 to 4 from
            // an interval of 2, and 5 or higher rules it out for good.
            if (star <= -100000000) return interval > 0;
            if (star <= 499999999) return interval > 1;
            return false;
        }
        catch (ArgumentOutOfRangeException)
        {
            // When the date arithmetic rejects the stored digits, the prompt stays off instead of
            // the error reaching the caller.
            return false;
        }
    }

    public string ToJson() => StoredJson.Write(w =>
    {
        w.WriteBoolean("music", music);
        w.WriteBoolean("vibration", vibration);
        w.WriteNumber("star", star);
    });

    public void Save()
    {
        var text = ToJson();
        if (!string.IsNullOrEmpty(text)) Prefs.Store.SetString(Prefs.LocalSetting, text);
    }

    public void Restore()
    {
        if (StoredJson.ReadObject(Prefs.Store.GetString(Prefs.LocalSetting)) is not { } o) return;
        // Missing properties keep the current values, and the fields change only once all three
        // reads have passed, so a malformed text cannot leave a mix of old and new settings.
        bool m = music, v = vibration;
        int s = star;
        if (o.TryGetProperty("music", out var e) && !StoredJson.TryBool(e, out m)) return;
        if (o.TryGetProperty("vibration", out e) && !StoredJson.TryBool(e, out v)) return;
        if (o.TryGetProperty("star", out e) && !StoredJson.TryInt(e, out s)) return;
        music = m;
        vibration = v;
        star = s;
    }
}
