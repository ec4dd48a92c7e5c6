using System.Text.Json;
using Kestova.Engine.Resources;
using Kestova.Game.Stages;

namespace Kestova.LevelAuthor;

/// <summary>
/// Trophy limits from a clean scripted run of t seconds with car 1, the rule the hand-written levels follow:
/// gold = ceil(1.1 t) (a little above a quick clean run), silver = ceil(1.6 t + 4), bronze = ceil(2.35 t + 7).
/// Every other car runs the rule on t times its factor: how much longer its limits are than car 1's over the
/// hand-written levels (bigger, slower-turning cars get more time).
/// </summary>
internal static class TrophyTimes
{
    public static LevelTime[] From(float t, IReadOnlyDictionary<int, float> factors) =>
        factors.OrderBy(f => f.Key).Select(f => Limits((byte)f.Key, t * f.Value)).ToArray();

    public static LevelTime Limits(byte carId, float t) => new()
    {
        CarId = carId,
        Gold = Up(1.1f * t),
        Silver = Up(1.6f * t + 4f),
        Bronze = Up(2.35f * t + 7f),
    };

    // A hair below a whole second still rounds to it, so float noise does not add a second.
    private static ushort Up(float v) => (ushort)MathF.Ceiling(v - 1e-3f);

    /// <summary>Per car: the sum of its limits over the hand-written levels 1-5 of stages 1-3, over car 1's.</summary>
    public static Dictionary<int, float> CarFactors(string root)
    {
        var sums = new Dictionary<int, float>();
        for (var stage = 1; stage <= 3; stage++)
        {
            for (var level = 1; level <= 5; level++)
            {
                var file = Path.Combine(root, "assets", "Levels", "Stage_" + stage, $"Level_{level}.json");
                var record = JsonSerializer.Deserialize<LevelObject>(File.ReadAllText(file), Resources.JsonOptions)!;
                foreach (var t in record.Times ?? [])
                {
                    sums[t.CarId] = sums.GetValueOrDefault(t.CarId) + t.Gold + t.Silver + t.Bronze;
                }
            }
        }
        var own = sums[1];
        return sums.ToDictionary(s => s.Key, s => MathF.Round(s.Value / own, 3));
    }
}
