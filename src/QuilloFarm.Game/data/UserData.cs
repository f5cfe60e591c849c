using System.Numerics;

namespace QuilloFarm.Game.Data;

/// <summary>
/// The player record: maps from text keys to values, with the game's named values on top. Reading a named value
/// that is not held yet inserts its default first, so the default is held from then on.
/// </summary>
public sealed class UserData
{
    private readonly DataMgr _data;

    public readonly Dictionary<string, int> _oInt = new(StringComparer.Ordinal);
    public readonly Dictionary<string, DateTime?> _time = new(StringComparer.Ordinal);
    public readonly Dictionary<string, BInt> _bInt = new(StringComparer.Ordinal);
    public readonly Dictionary<string, SInt> _sInt = new(StringComparer.Ordinal);
    public readonly Dictionary<string, List<SInt>> _list = new(StringComparer.Ordinal);
    public readonly Dictionary<string, List<int>> _oList = new(StringComparer.Ordinal);
    public readonly Dictionary<string, float> _oFloat = new(StringComparer.Ordinal);
    public readonly Dictionary<string, string> _string = new(StringComparer.Ordinal);

    /// <summary>A record of the process's data manager.</summary>
    public UserData()
        : this(DataMgr.instance)
    {
    }

    public UserData(DataMgr data) => _data = data;

    // ---- int ----

    public void SetOInt(string k, int v) => _oInt[k] = v;

    public void SetOInt(USER_DATA k, int v) => SetOInt(k.ToString(), v);

    public int GetOInt(string k, int defaultValue) => GetOrInsert(_oInt, k, defaultValue);

    public int GetOInt(USER_DATA k, int defaultValue) => GetOInt(k.ToString(), defaultValue);

    // ---- float ----

    public void SetOFloat(USER_DATA k, float v) => _oFloat[k.ToString()] = v;

    public float GetOFloat(USER_DATA k, int defaultValue) => GetOrInsert(_oFloat, k.ToString(), (float)defaultValue);

    // ---- amounts ----

    /// <summary>Sets the held amount itself when there is one, so references to it see the change.</summary>
    public void SetBInt(USER_DATA k, BigInteger v)
    {
        if (_bInt.TryGetValue(k.ToString(), out var held))
            held.Set(v);
        else
            _bInt[k.ToString()] = new BInt(v);
    }

    /// <summary>The held amount itself; changes made to it stay in the record.</summary>
    public BInt GetBInt(USER_DATA k, int defaultValue) => GetOrInsert(_bInt, k.ToString(), () => new BInt(defaultValue));

    public void SetSInt(string k, int v)
    {
        if (_sInt.TryGetValue(k, out var held))
            held.Set(v);
        else
            _sInt[k] = new SInt(v);
    }

    public void SetSInt(USER_DATA k, int v) => SetSInt(k.ToString(), v);

    public SInt GetSInt(string k, int defaultValue) => GetOrInsert(_sInt, k, () => new SInt(defaultValue));

    public SInt GetSInt(USER_DATA k, int defaultValue) => GetSInt(k.ToString(), defaultValue);

    // ---- text and time ----

    public void SetString(string k, string v) => _string[k] = v;

    public void SetString(USER_DATA k, string v) => SetString(k.ToString(), v);

    public string GetString(string k, string defaultValue) => GetOrInsert(_string, k, defaultValue);

    public string GetString(USER_DATA k, string defaultValue) => GetString(k.ToString(), defaultValue);

    public void SetTime(string k, DateTime? t) => _time[k] = t;

    /// <summary>The held date, or none when absent; nothing is inserted.</summary>
    public DateTime? GetTime(string k) => _time.GetValueOrDefault(k);

    // ---- lists ----

    public void SetList(USER_DATA k, List<SInt> list) => _list[k.ToString()] = list;

    public List<SInt>? GetList(USER_DATA k) => _list.GetValueOrDefault(k.ToString());

    public void SetOList(USER_DATA k, List<int> list) => _oList[k.ToString()] = list;

    public List<int>? GetOList(USER_DATA k) => _oList.GetValueOrDefault(k.ToString());

    /// <summary>Appends a copy of <paramref name="v"/>; with <paramref name="isAllowEqual"/> false, not when an equal number is held.</summary>
    public void AddList(USER_DATA k, SInt v, bool isAllowEqual)
    {
        if (!_list.TryGetValue(k.ToString(), out var list))
            _list[k.ToString()] = [new SInt(v)];
        else if (isAllowEqual || !list.Exists(e => e.Get() == v.Get()))
            list.Add(new SInt(v));
    }

    public void AddOList(USER_DATA k, int v, bool isAllowEqual)
    {
        if (!_oList.TryGetValue(k.ToString(), out var list))
            _oList[k.ToString()] = [v];
        else if (isAllowEqual || !list.Contains(v))
            list.Add(v);
    }

    /// <summary>The position of the first element equal to <paramref name="v"/> (removed when asked), or −1.</summary>
    public int FindIndexFromList(USER_DATA k, int v, bool isRemove)
    {
        if (!_list.TryGetValue(k.ToString(), out var list))
            return -1;
        var i = list.FindIndex(e => e.Get() == v);
        if (i >= 0 && isRemove)
            list.RemoveAt(i);
        return i;
    }

    public int FindIndexFromOList(USER_DATA k, int v, bool isRemove)
    {
        if (!_oList.TryGetValue(k.ToString(), out var list))
            return -1;
        var i = list.IndexOf(v);
        if (i >= 0 && isRemove)
            list.RemoveAt(i);
        return i;
    }

    /// <summary>Removes the first element equal to the value <paramref name="v"/> (not the element at position v).</summary>
    public int RemoveAtList(USER_DATA k, int v) => FindIndexFromList(k, v, true);

    public int RemoveAtOList(USER_DATA k, int v) => FindIndexFromOList(k, v, true);

    // ---- named values ----

    public int Score_1 { get => GetOInt("Score_1", 0); set => SetOInt("Score_1", value); }
    public int Score_2 { get => GetOInt("Score_2", 0); set => SetOInt("Score_2", value); }
    public int Score_3 { get => GetOInt("Score_3", 0); set => SetOInt("Score_3", value); }
    public int Score_4 { get => GetOInt("Score_4", 0); set => SetOInt("Score_4", value); }
    public int Score_5 { get => GetOInt("Score_5", 0); set => SetOInt("Score_5", value); }
    public int Coin_1 { get => GetOInt("Coin_1", 0); set => SetOInt("Coin_1", value); }
    public int Coin_2 { get => GetOInt("Coin_2", 0); set => SetOInt("Coin_2", value); }
    public int Coin_3 { get => GetOInt("Coin_3", 0); set => SetOInt("Coin_3", value); }
    public int Coin_4 { get => GetOInt("Coin_4", 0); set => SetOInt("Coin_4", value); }

    /// <summary>Total experience. Once the game manager is initialised, each write makes it re-evaluate the level.</summary>
    public int Exp
    {
        get => GetOInt("Exp", 0);
        set
        {
            SetOInt("Exp", value);
            _data.onExpWritten?.Invoke();
        }
    }

    /// <summary>Golden seeds held; −1 = the player has never had one.</summary>
    public int GoldenSeed { get => GetOInt("GoldenSeed", -1); set => SetOInt("GoldenSeed", value); }

    /// <summary>
    /// Water in the fountain; starts at the first fountain's amount. Before the fountain chart is loaded there is no
    /// start amount: 0 is read and nothing is inserted, so the real default is taken once the chart is in.
    /// </summary>
    public int Water
    {
        get
        {
            if (_oInt.TryGetValue("Water", out var water))
                return water;
            return _data._fountainInfo.Count > 0 ? GetOInt("Water", _data._fountainInfo[0].WaterAmount) : 0;
        }
        set => SetOInt("Water", value);
    }

    /// <summary>The character's look; −1 = not chosen yet.</summary>
    public int Avatar { get => GetOInt("Avatar", -1); set => SetOInt("Avatar", value); }

    public int Sunglasses { get => GetOInt("Sunglasses", -1); set => SetOInt("Sunglasses", value); }
    public int City { get => GetOInt("City", 1); set => SetOInt("City", value); }
    public int Profile { get => GetOInt("Profile", 1); set => SetOInt("Profile", value); }
    public int GoldenFlowerCount { get => GetOInt("GoldenFlowerCount", 0); set => SetOInt("GoldenFlowerCount", value); }

    /// <summary>The answer to the privacy consent: 1 agreed, 0 declined, −1 not answered.</summary>
    public int PrivacyAgree { get => GetOInt("PrivacyAgree", -1); set => SetOInt("PrivacyAgree", value); }

    public int PrizeClickCount { get => GetOInt("PrizeClickCount", 0); set => SetOInt("PrizeClickCount", value); }

    /// <summary>Push notifications wanted; kept in memory only, so true again after every load of the row.</summary>
    public bool IsPushOn { get => GetOInt("IsPushOn", 1) == 1; set => SetOInt("IsPushOn", value ? 1 : 0); }

    public DateTime? PrivacyAgreeDate { get => GetTime("PrivacyAgreeDate"); set => SetTime("PrivacyAgreeDate", value); }

    /// <summary>"kr", "en" or "cn": the stored choice, or the device's language. Written to the device's settings.</summary>
    public string Language { get => _data.Language; set => _data.Language = value; }

    /// <summary>Tampering detections on this device, kept in the device's settings.</summary>
    public int CheatingCount
    {
        get => _data.Settings.GetInt("CheatingCount", 0);
        set
        {
            _data.Settings.SetInt("CheatingCount", value);
            _data.Settings.Save();
        }
    }

    private static T GetOrInsert<T>(Dictionary<string, T> map, string k, T defaultValue)
    {
        if (!map.TryGetValue(k, out var v))
            map[k] = v = defaultValue;
        return v;
    }

    private static T GetOrInsert<T>(Dictionary<string, T> map, string k, Func<T> make)
    {
        if (!map.TryGetValue(k, out var v))
            map[k] = v = make();
        return v;
    }
}
