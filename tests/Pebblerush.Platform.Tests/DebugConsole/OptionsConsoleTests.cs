/*
 * Checks the options console, which turns the public members of an options object into categories
 * of entries that can be read, written or invoked. SetOptions builds the listing, Get finds an
 * entry by member name, and later tests work on the same object through the entry, a change
 * notification or the drawn debug window. SampleOptions is the fixture, and its attributes and
 * declaration order give the expected values. The console is static, so it is reset before and
 * after each test.
 */
using Pebblerush.Engine;
using Pebblerush.Platform.DebugConsole;
using Pebblerush.Testing;

namespace Pebblerush.Platform.Tests.DebugConsole;

[Collection(EngineCollection.Name)]
public sealed class OptionsConsoleTests : EngineTest
{
    public OptionsConsoleTests() => OptionsConsole.Reset();

    public override void Dispose()
    {
        OptionsConsole.Reset();
        base.Dispose();
    }

    [Fact]
    public void SetOptions_ListsCategoriesInDeclarationOrder_AndEntriesByOrderKey()
    {
        var options = new SampleOptions();

        OptionsConsole.SetOptions(options);

        // Categories follow the first member that names them in SampleOptions. Plain has no
        // category and is declared after the others, so "Default" comes last.
        Assert.Equal(["PUN", "Character", "System", "Default"], OptionsConsole.Categories.Select(category => category.Name));
        Assert.Equal(["ShowAll", "HideAll"], Names("PUN"));
        // Sorted by order key: -20, -1, 0. The next line has -10, 2, 5.
        Assert.Equal(["CharacterReset", "MoveSpeed", "CharacterSend"], Names("Character"));
        Assert.Equal(["Warning", "VSyncCount", "DeleteAll"], Names("System"));
        Assert.Equal(["Plain"], Names("Default"));
    }

    [Fact]
    public void Entries_CarryKindDisplayNameStepAndRange()
    {
        OptionsConsole.SetOptions(new SampleOptions());

        var speed = OptionsConsole.Get("MoveSpeed");
        var vsync = OptionsConsole.Get("VSyncCount");
        var warning = OptionsConsole.Get("Warning");
        var delete = OptionsConsole.Get("DeleteAll");

        // The step is kept as a double even though the property is a float, so it is compared with
        // 0.1 and not 0.1f.
        Assert.Equal((ConsoleEntryKind.Value, typeof(float), 0.1, false), (speed.Kind, speed.ValueType, speed.Step, speed.IsReadOnly));
        // MoveSpeed has no range attribute, so its minimum is null and not 0.
        Assert.Null(speed.Min);
        Assert.Equal((1.0, 0.0, 4.0), (vsync.Step, vsync.Min!.Value, vsync.Max!.Value));
        Assert.True(warning.IsReadOnly);
        Assert.Equal("경고", warning.ValueText);
        Assert.Equal((ConsoleEntryKind.Action, "Delete all stored settings"), (delete.Kind, delete.DisplayName));
        // Without a display name attribute the member name is shown.
        Assert.Equal("VSyncCount", vsync.DisplayName);
    }

    [Fact]
    public void Listing_LeavesOutBaseMembersParameterMethodsAndStatics()
    {
        OptionsConsole.SetOptions(new SampleOptions());

        var names = OptionsConsole.Categories.SelectMany(category => category.Entries).Select(entry => entry.MemberName).ToList();

        Assert.DoesNotContain("OnValueChanged", names);
        Assert.DoesNotContain("ToString", names);
        Assert.DoesNotContain("Current", names);
        Assert.DoesNotContain("OnPropertyChanged", names);
        // Two entries in PUN, three each in Character and System, and Plain make nine. The exact
        // count also catches members not named above, such as the Resets field, SetSpeedSilently
        // and Notify. A new listable member in SampleOptions changes this number.
        Assert.Equal(9, names.Count);
    }

    [Fact]
    public void PropertyChanged_ReadsOnlyThatEntryAgain()
    {
        var options = new SampleOptions();
        OptionsConsole.SetOptions(options);
        var refreshed = new List<string>();
        OptionsConsole.EntryRefreshed += entry => refreshed.Add(entry.MemberName);

        // Writes the field without a notification, so the entry must still show the "0" it read in
        // SetOptions. Only the notification makes it read again.
        options.SetSpeedSilently(6);
        Assert.Equal("0", OptionsConsole.Get("MoveSpeed").ValueText);
        options.Notify("MoveSpeed");

        Assert.Equal("6", OptionsConsole.Get("MoveSpeed").ValueText);
        Assert.Equal(["MoveSpeed"], refreshed);
    }

    [Fact]
    public void PropertyChanged_UnknownName_RefreshesNothing()
    {
        var options = new SampleOptions();
        OptionsConsole.SetOptions(options);
        var refreshed = 0;
        OptionsConsole.EntryRefreshed += _ => refreshed++;

        // No entry has this name; the console must ignore it without throwing.
        options.Notify("PUNInGameDebugMoveSpeed");

        Assert.Equal(0, refreshed);
    }

    [Fact]
    public void SetOptions_Again_StopsListeningToTheOldObject()
    {
        var old = new SampleOptions();
        OptionsConsole.SetOptions(old);
        OptionsConsole.SetOptions(new SampleOptions());
        var refreshed = 0;
        // Attached after both SetOptions calls, so the count covers only what the old object's
        // notification causes.
        OptionsConsole.EntryRefreshed += _ => refreshed++;

        old.Notify("MoveSpeed");

        Assert.Equal(0, refreshed);
    }

    /// <summary>
    /// The range is 0 to 4, so 9 is stored as 4 and -2 as 0. The property is an int, so 2.6 is
    /// rounded to 3 and not cut to 2.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(9, 4)]
    [InlineData(-2, 0)]
    [InlineData(2.6, 3)]
    public void SetValue_ClampsToTheRange(double written, int stored)
    {
        var options = new SampleOptions();
        OptionsConsole.SetOptions(options);

        OptionsConsole.Get("VSyncCount").SetValue(written);

        Assert.Equal(stored, options.VSyncCount);
        Assert.Equal(stored, OptionsConsole.Get("VSyncCount").Value);
    }

    [Fact]
    public void IncreaseAndDecrease_MoveByTheStep_WithinTheRange()
    {
        var options = new SampleOptions();
        OptionsConsole.SetOptions(options);
        var speed = OptionsConsole.Get("MoveSpeed");
        var vsync = OptionsConsole.Get("VSyncCount");

        // Two steps of 0.1 from 0 give 0.2, compared to five decimals because the value is a
        // float. VSyncCount goes from 1 to 0, its lower limit.
        speed.Increase();
        speed.Increase();
        vsync.Decrease();

        Assert.Equal(0.2f, options.MoveSpeed, 5);
        Assert.Equal(0, options.VSyncCount);
    }

    [Fact]
    public void Invoke_RunsTheAction_AndAFailingActionIsLogged()
    {
        var options = new SampleOptions();
        OptionsConsole.SetOptions(options);
        using var log = new LogCapture();

        OptionsConsole.Get("CharacterReset").Invoke();
        // DeleteAll throws. Invoke must log the exception and return, or the test would end here.
        OptionsConsole.Get("DeleteAll").Invoke();

        Assert.Equal(1, options.Resets);
        Assert.Single(log.Of(LogType.Exception));
    }

    [Fact]
    public void WritingAReadOnlyEntryOrInvokingAValue_Throws()
    {
        OptionsConsole.SetOptions(new SampleOptions());

        // Misuse of an entry throws InvalidOperationException, and an unknown name already fails
        // in Get with KeyNotFoundException.
        Assert.Throws<InvalidOperationException>(() => OptionsConsole.Get("Warning").SetValue("x"));
        Assert.Throws<InvalidOperationException>(() => OptionsConsole.Get("MoveSpeed").Invoke());
        Assert.Throws<KeyNotFoundException>(() => OptionsConsole.Get("Nothing"));
    }

    [Fact]
    public void ShowAndHide_TrackVisibilityAndDocking_AndShowReadsValues()
    {
        var options = new SampleOptions();
        OptionsConsole.SetOptions(options);
        // Changed without a notification after SetOptions has read the values, so the "2" below
        // can only come from Show reading them again.
        options.SetSpeedSilently(2);

        OptionsConsole.Show(docked: true);
        Assert.True(OptionsConsole.IsVisible);
        Assert.True(OptionsConsole.IsDocked);
        Assert.Equal("2", OptionsConsole.Get("MoveSpeed").ValueText);

        OptionsConsole.Hide();
        Assert.False(OptionsConsole.IsVisible);
    }

    [Fact]
    public void Shown_IsDrawnInTheDebugGui_AndItsButtonsWork()
    {
        var options = new SampleOptions();
        OptionsConsole.SetOptions(options);
        OptionsConsole.Show();
        // The window can be found only after a frame has drawn it.
        RunFrames(1, 0.1);

        Assert.NotNull(DebugGui.Find(GuiElementKind.Window, "Options"));
        Assert.NotNull(DebugGui.Find(GuiElementKind.Label, "[System]"));
        Assert.NotNull(DebugGui.Find(GuiElementKind.Label, "VSyncCount: 1"));
        DebugGui.PressButton("VSyncCount +");
        DebugGui.PressButton("CharacterReset");
        // Gives the console time to handle the presses and to draw the label with the new value.
        RunFrames(2, 0.1);

        Assert.Equal(2, options.VSyncCount);
        Assert.Equal(1, options.Resets);
        Assert.NotNull(DebugGui.Find(GuiElementKind.Label, "VSyncCount: 2"));
    }

    [Fact]
    public void Docked_FillsTheRightEdge_AndCloseHidesIt()
    {
        OptionsConsole.SetOptions(new SampleOptions());
        OptionsConsole.Show(docked: true);
        RunFrames(1, 0.1);
        var window = DebugGui.Find(GuiElementKind.Window, "Options")!;
        // The right side of the window must lie exactly on the screen's edge.
        Assert.Equal(Screen.Width, window.Rect.X + window.Rect.Width);

        DebugGui.PressButton("Close");
        RunFrames(2, 0.1);

        Assert.False(OptionsConsole.IsVisible);
        Assert.Null(DebugGui.Find(GuiElementKind.Window, "Options"));
    }

    /// <summary>
    /// Single makes the test fail if the category is missing or listed twice.
    /// </summary>
    private static IReadOnlyList<string> Names(string category) =>
        OptionsConsole.Categories.Single(c => c.Name == category).Entries.Select(entry => entry.MemberName).ToList();

    /// <summary>
    /// Each member stands for one case of the listing rules. Order, attributes and start values are
    /// part of the expected results, so moving or adding a member can break several tests.
    /// </summary>
    private sealed class SampleOptions : ConsoleOptionsBase
    {
        private float _speed;

        /// <summary>
        /// A public static property, here to prove that statics are left out.
        /// </summary>
        public static SampleOptions Current { get; } = new();

        /// <summary>
        /// Counts the runs of CharacterReset, which shows whether an action was really invoked.
        /// </summary>
        public int Resets;

        [ConsoleCategory("PUN")]
        [ConsoleOrder(0)]
        public void ShowAll()
        {
        }

        [ConsoleCategory("PUN")]
        [ConsoleOrder(1)]
        public void HideAll()
        {
        }

        [ConsoleCategory("Character")]
        [ConsoleOrder(-20)]
        public void CharacterReset() => Resets++;

        [ConsoleCategory("Character")]
        [ConsoleOrder(-1)]
        [ConsoleStep(0.1)]
        public float MoveSpeed
        {
            get => _speed;
            set
            {
                // OnValueChanged below only discards its arguments, so writing MoveSpeed raises no
                // notification; tests call Notify for that.
                OnValueChanged("MoveSpeed", value);
                _speed = value;
            }
        }

        [ConsoleCategory("Character")]
        [ConsoleOrder(0)]
        public void CharacterSend()
        {
        }

        [ConsoleCategory("System")]
        [ConsoleOrder(-10)]
        public string Warning => "경고";

        /// <summary>
        /// Starts at 1, inside its range, so tests can step it once down to the limit or up to 2.
        /// </summary>
        [ConsoleCategory("System")]
        [ConsoleOrder(2)]
        [ConsoleStep(1)]
        [ConsoleRange(0, 4)]
        public int VSyncCount { get; set; } = 1;

        /// <summary>
        /// Throws on purpose, to test how Invoke treats a failing action.
        /// </summary>
        [ConsoleCategory("System")]
        [ConsoleOrder(5)]
        [ConsoleDisplayName("Delete all stored settings")]
        public void DeleteAll() => throw new InvalidOperationException("store is closed");

        /// <summary>
        /// Has no attributes, so it lands in the "Default" category.
        /// </summary>
        public void Plain()
        {
        }

        /// <summary>
        /// Public but with parameters, so it must not be listed as an action.
        /// </summary>
        public void OnValueChanged(string name, object value) => _ = (name, value);

        /// <summary>
        /// Changes the value behind the console's back, which lets tests tell a stored reading from
        /// a fresh one.
        /// </summary>
        public void SetSpeedSilently(float value) => _speed = value;

        /// <summary>
        /// Raises the inherited notification for any name, including names that no entry has.
        /// </summary>
        public void Notify(string name) => OnPropertyChanged(name);
    }
}
