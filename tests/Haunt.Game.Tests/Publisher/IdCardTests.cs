using Haunt.Engine;
using Haunt.Game.Tests.UI;

namespace Haunt.Game.Tests.Publisher;

/// <summary>The identity number check and the form it runs in.</summary>
public class IdCardTests
{
    // The standard's published example; its first 17 digits leave the remainder 2, so its check character is X.
    private const string Example = "11010519491231002X";

    // Remainder 0 (check digit "1"), so a final X is wrong here.
    private const string DigitExample = "110101199003070011";

    [Theory]
    [InlineData(Example, IdVerdict.Passed)]
    [InlineData("11010519491231002x", IdVerdict.Passed)]
    [InlineData(DigitExample, IdVerdict.Passed)]
    [InlineData("440308199901011517", IdVerdict.Passed)]
    [InlineData("11010519491231002", IdVerdict.WrongLength)]      // 17
    [InlineData("11010519491231002X1", IdVerdict.WrongLength)]    // 19
    [InlineData("", IdVerdict.WrongLength)]
    [InlineData(" 11010519491231002X", IdVerdict.WrongLength)]
    [InlineData("110105194912310021", IdVerdict.Invalid)]          // a digit where X belongs
    [InlineData("11010519491231002Y", IdVerdict.Invalid)]
    [InlineData("11010119900307001X", IdVerdict.Invalid)]          // X where a digit belongs
    [InlineData("110101199003070010", IdVerdict.Invalid)]
    [InlineData("1101051949123100AX", IdVerdict.Invalid)]          // a letter among the first 17
    [InlineData("11010519491231 02X", IdVerdict.Invalid)]
    [InlineData("１１０１０５１９４９１２３１００２Ｘ", IdVerdict.Invalid)]  // full-width digits are no digits
    [InlineData("١١٠١٠٥١٩٤٩١٢٣١٠٠٢X", IdVerdict.Invalid)]           // nor are other scripts' digits
    [InlineData("身份证号码身份证号码身份证号码身份证", IdVerdict.Invalid)]
    public void EveryInputGetsAVerdict(string number, IdVerdict verdict) => Assert.Equal(verdict, IdNumber.Check(number));

    [Fact]
    public void NullIsAnsweredToo() => Assert.Equal(IdVerdict.WrongLength, IdNumber.Check(null));

    [Theory]
    [InlineData(Example)]
    [InlineData(DigitExample)]
    public void ChangingAnyOneOfTheFirstSeventeenDigitsFails(string valid)
    {
        for (var place = 0; place < 17; place++)
            for (var by = 1; by <= 9; by++)
            {
                var digits = valid.ToCharArray();
                digits[place] = (char)('0' + (digits[place] - '0' + by) % 10);
                Assert.True(IdNumber.Check(new string(digits)) == IdVerdict.Invalid, $"{new string(digits)} passed");
            }
    }

    private static (IdCard card, Text input, Text output) Form(GameWorld world)
    {
        var input = world.CreateObject("Input").AddComponent<Text>();
        var output = world.CreateObject("Output").AddComponent<Text>();
        var card = world.CreateObject("Form").AddComponent<IdCard>();
        card.Input = input;
        card.Output = output;
        return (card, input, output);
    }

    [Theory]
    [InlineData("11010519491231002", IdCard.LengthMessage)]
    [InlineData("1101051949123100AX", IdCard.InvalidMessage)]
    [InlineData("11010119900307001X", IdCard.InvalidMessage)]
    [InlineData("110105194912310021", IdCard.InvalidMessage)]
    public void AFailedCheckNeverLeavesAnEarlierPassStanding(string then, string verdict)
    {
        using var world = PublisherWorld.Create();
        var (card, input, output) = Form(world);
        input.text = Example;
        card.Verification();
        Assert.Equal(IdCard.PassedMessage, output.text);
        input.text = then;
        card.Verification();
        Assert.Equal(verdict, output.text);
    }

    [Fact]
    public void TheLogSaysOnlyWhetherANumberPassed()
    {
        using var world = PublisherWorld.Create();
        var (card, input, _) = Form(world);
        input.text = Example;
        card.Verification();
        input.text = "110105194912310021";
        card.Verification();
        Assert.Equal(["身份证合法，已经通过验证", "身份证填写错误"], world.Log.Lines);
    }

    public static TheoryData<string> AnyInput => new()
    {
        Example,
        "11010519491231002x",
        "110105194912310021",
        "11010519491231002",
        "11010519491231002X1",
        "123456789012345678",
        "44030819990101151",
        "9876543210987654321098765",
        "xXxX11010519491231002X",
    };

    /// <summary>
    /// A player types into the real form of the menu, in a run that records itself as a window run does: no part of
    /// the number (any six characters of it in a row) is in the log, the input log or any file of the data folder.
    /// </summary>
    [Theory]
    [MemberData(nameof(AnyInput))]
    public void NoIdentityNumberReachesTheLogOrAnyFile(string typed)
    {
        using var run = new MenuRun();
        var logFile = Path.Combine(run.DataFolder, "haunt.log");
        run.World.Log.OpenFile(logFile);
        var inputLog = Path.Combine(run.DataFolder, "last-run.input.jsonl");
        var writer = new StreamWriter(inputLog);
        using var recorder = new InputRecorder(run.World, new InputLogWriter(writer), new InputLogHeader());
        var screens = new ScreenDriver(run.World);
        run.Frames(1);
        screens.Tap(run.World.FindObjectOfType<BtnSetting>()!);
        screens.Tap(run.World.Find("IdentityButton")!.GetComponent<Button>()!);
        var field = run.World.FindObjectOfType<InputField>()!;
        Assert.True(field.isPrivate);
        screens.Tap(field);
        // A key at a time, as a player types (Backspace too), then the check, then the form is closed.
        foreach (var c in typed + "9")
        {
            screens.Input.Type(c.ToString());
            run.Frames(1);
        }
        screens.Key(KeyCode.Backspace);
        var card = run.World.FindObjectOfType<IdCard>()!;
        Assert.NotEqual("", field.text); // the typing reached the form
        screens.Tap(card.Transform.FindDeep("Verify")!.GameObject.GetComponent<Button>()!);
        Assert.NotNull(card.LastVerdict);
        screens.Escape();
        run.Frames(2);
        recorder.Finish();
        writer.Dispose();
        Assert.Equal("", field.text); // the closed form forgot it

        var digitsOnly = new string(typed.Where(char.IsAsciiLetterOrDigit).ToArray());
        var pieces = Enumerable.Range(0, Math.Max(1, digitsOnly.Length - 5)).Select(i => digitsOnly.Substring(i, Math.Min(6, digitsOnly.Length - i))).ToArray();
        var files = Directory.EnumerateFiles(run.DataFolder, "*", SearchOption.AllDirectories).Select(f => (f, File.ReadAllText(f))).ToList();
        // An input log spreads typing over its frames, a character a line: read it back joined up, as a replay would.
        var typedBack = files.Select(f => (f.f + " (typing joined up)", string.Concat(
            System.Text.RegularExpressions.Regex.Matches(f.Item2, "\"typed\":\"([^\"]*)\"").Select(m => m.Groups[1].Value))));
        var places = run.World.Log.Lines.Select(l => ("log", l)).Concat(files).Concat(typedBack);
        foreach (var (where, text) in places)
            foreach (var piece in pieces)
                Assert.False(text.Contains(piece, StringComparison.OrdinalIgnoreCase), $"\"{piece}\" of the number is in {where}");
    }
}
