using System.Xml.Serialization;
using Kestova.Game.Core;

namespace Kestova.Game.Profile;

/// <summary>
/// Cash, gold, fuel, level and experience. Each value is held as a guarded
/// text and as a plain copy; the setters write both, the document holds the
/// plain numbers.
/// </summary>
public class CfgInventory
{
    public const int PointsBase = 800;
    public const int PointsPerLevel = 50;
    public const int PointsExtraPerLevel = 3;

    private string _cur1 = "";
    private ulong _cur1ReadOnly;
    private string _cur2 = "";
    private ulong _cur2ReadOnly;
    private string _fuel = "";
    private int _fuelReadOnly;
    private string _lvl = "";
    private int _lvlReadOnly;
    private string _xp = "";
    private int _xpReadOnly;
    private readonly Dictionary<int, int> _xpToLevelCache = new();

    public static int MaxFuel => 10;

    /// <summary>Experience the live profile needs to leave its current level.</summary>
    public static int NextLevelXp => GameConfig.Instance.Profile.Inventory.CalculateXpToLevelUp();

    /// <summary>Cash.</summary>
    [XmlAttribute("c1")]
    public ulong Currency1
    {
        get => _cur1.RemovePrePostFixUlong();
        set
        {
            _cur1 = value.PrePostfix();
            _cur1ReadOnly = value;
        }
    }

    /// <summary>Gold.</summary>
    [XmlAttribute("c2")]
    public ulong Currency2
    {
        get => _cur2.RemovePrePostFixUlong();
        set
        {
            _cur2 = value.PrePostfix();
            _cur2ReadOnly = value;
        }
    }

    [XmlAttribute("f")]
    public int Fuel
    {
        get => _fuel.RemovePrePostFix();
        set
        {
            _fuel = value.PrePostfix();
            _fuelReadOnly = value;
        }
    }

    [XmlAttribute("lvl")]
    public int Level
    {
        get => _lvl.RemovePrePostFix();
        set
        {
            _lvl = value.PrePostfix();
            _lvlReadOnly = value;
        }
    }

    [XmlAttribute("xp")]
    public int Experience
    {
        get => _xp.RemovePrePostFix();
        set
        {
            _xp = value.PrePostfix();
            _xpReadOnly = value;
        }
    }

    public ulong Currency1ReadOnly => _cur1ReadOnly;

    public ulong Currency2ReadOnly => _cur2ReadOnly;

    public int FuelReadOnly => _fuelReadOnly;

    public int LevelReadOnly => _lvlReadOnly;

    public int ExperienceReadOnly => _xpReadOnly;

    /// <summary>
    /// Experience needed to go from the current level to the next: 800 plus, for
    /// every level i up to the current one, i times a step that starts at 53 and
    /// grows by 3. Levels past what a 32-bit count can hold need the largest one.
    /// </summary>
    public int CalculateXpToLevelUp()
    {
        var level = Level;
        if (_xpToLevelCache.TryGetValue(level, out var cached))
        {
            return cached;
        }

        var value = XpToLevelUp(level);
        _xpToLevelCache[level] = value;
        return value;
    }

    /// <summary>The sum in closed form, 800 + 25·L·(L+1) + L·(L+1)·(2L+1)/2, clamped to the 32-bit range.</summary>
    private static int XpToLevelUp(int level)
    {
        if (level <= 0)
        {
            return PointsBase;
        }

        // Past this level the sum no longer fits 32 bits (and the product would not fit 64).
        if (level > MaxLevelWithExactXp)
        {
            return int.MaxValue;
        }

        long l = level;
        var value = PointsBase + (PointsPerLevel * l * (l + 1) / 2) + (PointsExtraPerLevel * l * (l + 1) * ((2 * l) + 1) / 6);
        return value > int.MaxValue ? int.MaxValue : (int)value;
    }

    private const int MaxLevelWithExactXp = 2000;

    /// <summary>How many levels the cache holds (lets tests see that a second ask is not recomputed).</summary>
    internal int CachedLevelCount => _xpToLevelCache.Count;
}
