/*
 * Checks which addresses the desktop opener hands to an external program and how it answers when
 * it does not. The opener takes an optional log and a delegate that receives the ProcessStartInfo,
 * so the tests capture launches without starting a process. A refused address is logged, answers
 * false and never reaches the delegate. The recording fake is held to the same rule, so tests that
 * use it see the same answers.
 */
using System.ComponentModel;
using System.Diagnostics;

namespace Haunt.Engine.Tests.Services;

public class UrlOpenerTests
{
    [Theory]
    [InlineData("https://example.com/store?id=1&x=2")]
    [InlineData("http://example.com")]
    [InlineData("HTTPS://Example.com/Dev")]
    public void Http_and_https_addresses_are_opened(string url)
    {
        var started = new List<ProcessStartInfo>();
        var opener = new DesktopUrlOpener(null, s => { started.Add(s); return true; });

        Assert.True(opener.Open(url));

        var start = Assert.Single(started);
        Assert.Equal("xdg-open", start.FileName);
        Assert.False(start.UseShellExecute);
        // The address travels as one argument and is never joined into a command line.
        Assert.Equal("", start.Arguments);
        var arg = Assert.Single(start.ArgumentList);
        Assert.Equal(new Uri(url).AbsoluteUri, arg);
    }

    /// <summary>
    /// Covers other schemes, missing schemes, text that looks like a program option, blanks, a
    /// missing host, and http addresses holding a space or line break.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("market://details?id=x")]
    [InlineData("ftp://example.com/")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("example.com")]
    [InlineData("--help")]
    [InlineData("https://example.com/a b")]
    [InlineData("https://example.com/\n; rm -rf ~")]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("http://")]
    public void Other_addresses_are_refused_without_starting_anything(string url)
    {
        using var world = new GameWorld();
        var started = 0;
        // The delegate would report success, so a false answer together with a count of zero shows
        // the refusal came before any launch.
        var opener = new DesktopUrlOpener(world.Log, _ => { started++; return true; });

        Assert.False(opener.Open(url));

        Assert.Equal(0, started);
        Assert.True(world.Log.Contains("refused to open"));
    }

    [Fact]
    public void A_missing_program_is_logged_and_answers_false()
    {
        using var world = new GameWorld();
        // Process.Start throws this exception when the program does not exist; the opener has to
        // turn it into a false answer and not let it reach the caller.
        var opener = new DesktopUrlOpener(world.Log, _ => throw new Win32Exception(2, "No such file or directory"));

        Assert.False(opener.Open("https://example.com"));
        Assert.True(world.Log.Contains("could not open \"https://example.com/\""));
    }

    [Fact]
    public void The_fake_records_what_the_desktop_would_open_and_what_it_would_refuse()
    {
        var fake = new RecordingUrlOpener();

        Assert.True(fake.Open("https://example.com/dev"));
        Assert.False(fake.Open("file:///tmp/x"));

        Assert.Equal(["https://example.com/dev"], fake.Opened);
        Assert.Equal(["file:///tmp/x"], fake.Refused);
    }
}
