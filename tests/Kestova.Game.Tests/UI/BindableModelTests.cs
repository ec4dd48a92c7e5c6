/*
 * Checks that a BindableModel hands out public instance properties by exact name and passes change
 * announcements to its subscribers in the order they were added. The first test reads a small
 * model through GetPropertyValue. The second raises announcements by hand, because the
 * auto-property Bind_Count announces nothing itself.
 */
using Kestova.Game.UI;

namespace Kestova.Game.Tests.UI;

public class BindableModelTests
{
    private class Model : BindableModel
    {
        [BindableProperty]
        public int Bind_Count { get; set; } = 3;

        public string Plain => "plain";

        public int Broken => throw new InvalidOperationException("no value");

        public static int Shared => 1;

        private int Hidden => 2;

        public int ReadHidden() => Hidden;
    }

    private sealed class Derived : Model
    {
        /// <summary>
        /// Hides the base int behind a string of the same name, so the lookup meets two candidates
        /// and must take the most derived one.
        /// </summary>
        public new string Bind_Count => "derived";
    }

    [Fact]
    public void PropertiesAreReadByNameAndUnknownOrFailingOnesGiveNothing()
    {
        var model = new Model { Bind_Count = 9 };

        Assert.Equal(9, model.GetPropertyValue("Bind_Count"));
        Assert.Equal("plain", model.GetPropertyValue("Plain"));
        Assert.Null(model.GetPropertyValue("Broken"));
        Assert.Null(model.GetPropertyValue("Missing"));
        Assert.Null(model.GetPropertyValue("Hidden"));
        Assert.Null(model.GetPropertyValue("Shared"));
        // Lookup is case-sensitive, so a name in the wrong case counts as unknown.
        Assert.Null(model.GetPropertyValue("bind_count"));
        Assert.Equal("derived", new Derived().GetPropertyValue("Bind_Count"));
    }

    [Fact]
    public void AnnouncementsReachEverySubscriberInOrderAndWithoutSubscribersDoNothing()
    {
        var model = new Model();
        // Raising with no handler attached must not throw.
        model.OnBindablePropertyChanged("Bind_Count", 1);

        var seen = new List<string>();
        model.BindablePropertyChanged += (sender, e) => seen.Add($"a:{e.PropertyName}={e.PropertyValue}:{ReferenceEquals(sender, model)}");
        model.BindablePropertyChanged += (_, e) => seen.Add($"b:{e.PropertyName}={e.PropertyValue}");

        model.OnBindablePropertyChanged("Bind_Count", 4);
        model.OnBindablePropertyChanged("Bind_Count", 5);

        Assert.Equal(["a:Bind_Count=4:True", "b:Bind_Count=4", "a:Bind_Count=5:True", "b:Bind_Count=5"], seen);
    }
}
