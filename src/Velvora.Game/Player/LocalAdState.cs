/*
 * Keeps two ad record texts and two daily counters in memory and mirrors them to the preference
 * store as one JSON text. The first use of Instance restores the stored text and then applies the
 * day change, so callers get counters that belong to the current day. Each setter changes its
 * field and saves at once. The counters go back to zero on a new day only through RefreshDate,
 * which both interstitial queries run before they answer.
 */
using Velvora.Game.Core;

namespace Velvora.Game.Player;

/// <summary>Watched-ad records of the free-spin end window and two daily interstitial counters, under "local_adstate".</summary>
public sealed class LocalAdState
{
    private static LocalAdState? s_instance;

    public string? freespinEnd;
    public string? freespinEndAgain;
    /// <summary>The local date (yyyymmdd) of the last daily reset.</summary>
    public int date;
    public int freespinInter;
    public int bonusInter;

    public static LocalAdState Instance
    {
        get
        {
            if (s_instance is null)
            {
                s_instance = new LocalAdState();
                s_instance.Restore();
                if (s_instance.RefreshDate()) s_instance.Save();
            }
            return s_instance;
        }
    }

    /// <summary>
    /// The next use of Instance builds a new object from the store, while a caller that kept the
    /// old reference goes on with the old object.
    /// </summary>
    internal static void ResetInstance() => s_instance = null;

    /// <summary>Resets the counters when the stored date is before today; a clock moved back resets nothing.</summary>
    public bool RefreshDate()
    {
        int today = TimeUtils.GetTodayDateInt();
        // Year-first digits make numeric order the same as calendar order, so a plain comparison
        // finds a new day. Returning true tells the caller that the fields changed and still have
        // to be saved.
        if (date >= today) return false;
        date = today;
        freespinInter = 0;
        bonusInter = 0;
        return true;
    }

    public bool IsFreeSpinInter()
    {
        if (RefreshDate()) Save();
        // Counts of 0 and 1 give false; the second call of SetFreeSpinInter on a day makes this
        // true.
        return freespinInter > 1;
    }

    public bool IsBonusInter()
    {
        if (RefreshDate()) Save();
        return bonusInter > 1;
    }

    public void SetFreeSpinInter(bool reset = false)
    {
        freespinInter = reset ? 0 : freespinInter + 1;
        Save();
    }

    public void SetBonusInter(bool reset = false)
    {
        bonusInter = reset ? 0 : bonusInter + 1;
        Save();
    }

    public void SetFreeSpinEndAd(string? json)
    {
        freespinEnd = json;
        Save();
    }

    public void SetFreeSpinEndAgainAd(string? json)
    {
        freespinEndAgain = json;
        Save();
    }

    public string? GetFreeSpinEndAd() => freespinEnd;

    public string? GetFreeSpinEndAgainAd() => freespinEndAgain;

    public string ToJson() => StoredJson.Write(w =>
    {
        // The two texts are written as empty when null, so the stored form does not tell null from
        // empty.
        w.WriteString("freespinEnd", freespinEnd ?? "");
        w.WriteString("freespinEndAgain", freespinEndAgain ?? "");
        w.WriteNumber("date", date);
        w.WriteNumber("freespinInter", freespinInter);
        w.WriteNumber("bonusInter", bonusInter);
    });

    public void Save()
    {
        var text = ToJson();
        if (!string.IsNullOrEmpty(text)) Prefs.Store.SetString(Prefs.LocalAdState, text);
    }

    public void Restore()
    {
        if (StoredJson.ReadObject(Prefs.Store.GetString(Prefs.LocalAdState)) is not { } o) return;
        // The locals start from the current fields, so a property missing from the JSON keeps its
        // present value. The fields are assigned only after every property has been read, so one
        // value of the wrong kind leaves the whole state untouched instead of half restored.
        string? fe = freespinEnd, fea = freespinEndAgain;
        int d = date, fi = freespinInter, bi = bonusInter;
        if (o.TryGetProperty("freespinEnd", out var e) && !StoredJson.TryText(e, out fe)) return;
        if (o.TryGetProperty("freespinEndAgain", out e) && !StoredJson.TryText(e, out fea)) return;
        if (o.TryGetProperty("date", out e) && !StoredJson.TryInt(e, out d)) return;
        if (o.TryGetProperty("freespinInter", out e) && !StoredJson.TryInt(e, out fi)) return;
        if (o.TryGetProperty("bonusInter", out e) && !StoredJson.TryInt(e, out bi)) return;
        freespinEnd = fe;
        freespinEndAgain = fea;
        date = d;
        freespinInter = fi;
        bonusInter = bi;
    }
}
