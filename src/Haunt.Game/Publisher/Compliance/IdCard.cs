using Haunt.Engine;

namespace Haunt.Game;

/// <summary>What the check says of a resident identity number.</summary>
public enum IdVerdict
{
    /// <summary>Not 18 characters long.</summary>
    WrongLength,

    /// <summary>18 characters, but not 17 digits and the right check character.</summary>
    Invalid,

    Passed,
}

/// <summary>
/// The check-digit rule of the 18-character citizen identity number (GB 11643-1999, ISO 7064 MOD 11-2): the first
/// 17 characters are the digits 0-9, weighted 7 9 10 5 8 4 2 1 6 3 7 9 10 5 8 4 2; the sum's remainder by 11
/// picks the last character from "10X98765432", where X may also be written x. Only the length and the check
/// character are tested: nothing is read from the region or the birth date.
/// </summary>
public static class IdNumber
{
    public const int Length = 18;

    private static readonly int[] Weights = [7, 9, 10, 5, 8, 4, 2, 1, 6, 3, 7, 9, 10, 5, 8, 4, 2];
    private const string CheckCharacters = "10X98765432";

    /// <summary>The verdict for any text at all (never throws).</summary>
    public static IdVerdict Check(string? number)
    {
        if (number == null || number.Length != Length) return IdVerdict.WrongLength;
        var sum = 0;
        for (var i = 0; i < Length - 1; i++)
        {
            var c = number[i];
            // Only the ASCII digits: full-width and other scripts' digits are no part of the number.
            if (c is < '0' or > '9') return IdVerdict.Invalid;
            sum += (c - '0') * Weights[i];
        }
        var expected = CheckCharacters[sum % 11];
        var last = number[Length - 1];
        var matches = expected == 'X' ? last is 'X' or 'x' : last == expected;
        return matches ? IdVerdict.Passed : IdVerdict.Invalid;
    }
}

/// <summary>
/// The identity form's check, bound to its button: reads the typed number, writes the verdict. Every input gets a
/// verdict, so a "passed" never stands under a number that did not pass. The number is never logged, stored or
/// reported, whole or in part (the log says only whether a number passed), and the form forgets it when closed.
/// </summary>
public sealed class IdCard : Behaviour
{
    public const string LengthMessage = "身份证验证不通过，原因：身份证位数不够！";
    public const string InvalidMessage = "您的身份证号不码合法";
    public const string PassedMessage = "恭喜验证通过";

    /// <summary>The texts this form writes on screen from code; the interface font needs their characters too.</summary>
    public const string ShownTexts = LengthMessage + InvalidMessage + PassedMessage;

    /// <summary>The verdict.</summary>
    public Text? Output;

    /// <summary>The label that holds the typed number.</summary>
    public Text? Input;

    /// <summary>The number of the last check; run-time only, so no copy of the form ever writes it out.</summary>
    [RuntimeState] public string ID = "";

    /// <summary>The verdict of the last check (for tools and tests).</summary>
    public IdVerdict? LastVerdict { get; private set; }

    public void Verification()
    {
        ID = Input?.text ?? "";
        var verdict = IdNumber.Check(ID);
        LastVerdict = verdict;
        switch (verdict)
        {
            case IdVerdict.WrongLength:
                Show(LengthMessage);
                break;
            case IdVerdict.Passed:
                World.Log.Info("身份证合法，已经通过验证");
                Show(PassedMessage);
                break;
            default:
                World.Log.Info("身份证填写错误");
                Show(InvalidMessage);
                break;
        }
    }

    private void Show(string verdict)
    {
        if (Output != null) Output.text = verdict;
    }

    /// <summary>Closing the form forgets the number and the verdict.</summary>
    protected override void OnDisable()
    {
        ID = "";
        LastVerdict = null;
        Show("");
        var field = Input?.GetComponentInParent<InputField>(includeInactive: true);
        if (field != null && ReferenceEquals(field.textComponent, Input)) field.SetTextWithoutNotify("");
        else if (Input != null) Input.text = "";
    }
}
