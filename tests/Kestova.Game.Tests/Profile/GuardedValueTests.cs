/*
 * Checks the guarded text form in which inventory numbers are held: PrePostfix puts two characters
 * on each side of the number, and the two remove methods read it back. The tests go from plain
 * round trips to hand-written texts and then to the model setters that rest on them.
 */
using Kestova.Game.Profile;

namespace Kestova.Game.Tests.Profile;

public class GuardedValueTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(10)]
    [InlineData(-5)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void SignedValuesSurviveTheGuard(int value)
    {
        // The guard characters change between calls, so one pass would try only one combination.
        for (var i = 0; i < 200; i++)
        {
            var text = value.PrePostfix();
            // Four guard characters are added: 0 gives 5 characters, int.MinValue gives 11 + 4 =
            // 15.
            Assert.Equal(value.ToString(System.Globalization.CultureInfo.InvariantCulture).Length + 4, text.Length);
            Assert.Equal(value, text.RemovePrePostFix());
        }
    }

    [Theory]
    [InlineData(0UL)]
    [InlineData(1234567UL)]
    [InlineData(ulong.MaxValue)]
    public void CurrencyValuesSurviveTheGuard(ulong value)
    {
        for (var i = 0; i < 200; i++)
        {
            Assert.Equal(value, value.PrePostfix().RemovePrePostFixUlong());
        }
    }

    [Fact]
    public void GuardCharactersAreDrawnFrom33To99()
    {
        var seen = new HashSet<char>();
        for (var i = 0; i < 5000; i++)
        {
            var text = 7.PrePostfix();
            // The text is five characters long and index 2 is the digit 7 itself, so it is left
            // out.
            seen.UnionWith([text[0], text[1], text[3], text[4]]);
        }

        Assert.All(seen, c => Assert.InRange(c, (char)33, (char)99));
        Assert.Contains('!', seen);
        Assert.Contains('c', seen);
    }

    /// <summary>
    /// Two characters are cut from each end before parsing: "9--42-9" leaves "-42", "00-100" leaves
    /// "-1", and an empty text reads as 0.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("12345", 3)]
    [InlineData("--7--", 7)]
    [InlineData("9--42-9", -42)]
    [InlineData("00-100", -1)]
    public void GuardCharactersAreDroppedByPositionEvenWhenTheyAreDigitsOrSigns(string text, int expected)
        => Assert.Equal(expected, text.RemovePrePostFix());

    [Fact]
    public void InventorySettersKeepTheGuardedTextAndThePlainCopyEqual()
    {
        var inventory = new CfgInventory { Currency1 = ulong.MaxValue, Currency2 = 5, Fuel = 10, Level = 3, Experience = -1 };

        Assert.Equal(inventory.Currency1, inventory.Currency1ReadOnly);
        Assert.Equal(inventory.Currency2, inventory.Currency2ReadOnly);
        Assert.Equal((10, 10), (inventory.Fuel, inventory.FuelReadOnly));
        Assert.Equal((3, 3), (inventory.Level, inventory.LevelReadOnly));
        Assert.Equal((-1, -1), (inventory.Experience, inventory.ExperienceReadOnly));

        var days = new CfgDayByDay { DaysCount = 29 };
        Assert.Equal((29, 29), (days.DaysCount, days.DaysCountReadOnly));
        Assert.Equal(0, new CfgInventory().Fuel);
    }
}
