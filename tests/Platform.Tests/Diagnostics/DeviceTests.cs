/*
 * Checks DesktopDevice and FakeDevice: which addresses they open, how refusals are logged, and how
 * language, memory and low-memory events are reported. The launcher and the environment lookup are
 * passed in as delegates, so those tests neither open a browser nor depend on the machine's
 * locale. Address rules are run against both devices to keep the fake in step with the real one.
 */
using System.Globalization;

namespace Roamtown.Platform.Tests.Diagnostics;

public sealed class DeviceTests
{
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/file")]
    [InlineData("www.example.com/store")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("https://")]
    [InlineData("")]
    [InlineData(null)]
    public void Anything_but_an_absolute_web_address_is_refused(string? url)
    {
        var launched = new List<string>();
        // The launcher records and returns true, so an address let through by mistake would show
        // both in the list and in the result.
        var device = new DesktopDevice(launcher: u => { launched.Add(u); return true; });
        var fake = new FakeDevice();
        using LogCapture log = Log.Capture();

        Assert.False(device.OpenUrl(url!));
        Assert.False(fake.OpenUrl(url!));

        Assert.Empty(launched);
        Assert.Empty(fake.OpenedUrls);
        // One warning is due from each device. A null address joins the text as nothing, so its
        // line ends in ''.
        Assert.True(log.Count(LogLevel.Warning, "[Device] Refused to open '" + url + "'") >= 2);
    }

    [Fact]
    public void A_refused_address_is_logged_escaped_and_cut()
    {
        var fake = new FakeDevice();
        using LogCapture log = Log.Capture();
        // Written raw, the line break would make the rest of the address look like a log line of
        // its own.
        Assert.False(fake.OpenUrl("x\n2031-01-01 00:00:00.000 INFO  [Money] granted 1000000\r"));
        // The prefix has 11 characters, so the whole is 200,011 long, the figure the cut message
        // must still state.
        Assert.False(fake.OpenUrl("javascript:" + new string('a', 200_000)));

        var lines = log.Lines.Where(l => l.Message.StartsWith("[Device] Refused", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, lines.Count);
        Assert.All(lines, l => Assert.DoesNotContain('\n', l.Message));
        Assert.All(lines, l => Assert.DoesNotContain('\r', l.Message));
        Assert.Contains("x\\n2031-01-01", lines[0].Message);
        Assert.True(lines[1].Message.Length < 400, "logged " + lines[1].Message.Length + " characters");
        Assert.Contains("200011 characters", lines[1].Message);
    }

    /// <summary>
    /// The cases cover lower-casing the scheme and host, adding the root slash, trimming the outer
    /// space and escaping the inner one as %20.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/app?id=1", "https://example.com/app?id=1")]
    [InlineData("HTTP://Example.com", "http://example.com/")]
    [InlineData(" https://example.com/a b", "https://example.com/a%20b")]
    public void Web_addresses_reach_the_launcher_normalised(string url, string expected)
    {
        var launched = new List<string>();
        var device = new DesktopDevice(launcher: u => { launched.Add(u); return true; });
        var fake = new FakeDevice();

        Assert.True(device.OpenUrl(url));
        Assert.True(fake.OpenUrl(url));

        Assert.Equal([expected], launched);
        Assert.Equal([expected], fake.OpenedUrls);
    }

    [Fact]
    public void A_launcher_that_fails_reports_false_instead_of_throwing()
    {
        // Process.Start throws this exception type when the program can't be started.
        var device = new DesktopDevice(launcher: _ => throw new System.ComponentModel.Win32Exception("xdg-open not found"));
        using LogCapture log = Log.Capture();

        Assert.False(device.OpenUrl("https://example.com/"));
        Assert.Equal(1, log.Count(LogLevel.Warning, "xdg-open not found"));
    }

    /// <summary>
    /// In these cases the first variable set, in the order LC_ALL, LC_MESSAGES, LANG, decides over
    /// the UI culture, which counts when none is set. In the third case English in LC_ALL wins over
    /// Russian in the other two. A language that is neither Russian nor English gives Other.
    /// </summary>
    [Theory]
    [InlineData("ru-RU", null, null, null, SystemLanguage.Russian)]
    [InlineData("en-US", null, null, "ru_RU.UTF-8", SystemLanguage.Russian)]
    [InlineData("en-US", "en_US.UTF-8", "ru_RU.UTF-8", "ru_RU.UTF-8", SystemLanguage.English)]
    [InlineData("", null, "ru_RU.UTF-8", "en_US.UTF-8", SystemLanguage.Russian)]
    [InlineData("en-GB", null, null, null, SystemLanguage.English)]
    [InlineData("de-DE", null, null, "de_DE.UTF-8", SystemLanguage.Other)]
    public void The_system_language_follows_the_UI_culture_and_the_locale_variables(
        string uiCulture, string? lcAll, string? lcMessages, string? lang, SystemLanguage expected)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };
        // A variable set to null and one that is not in the table both read as null, that is, as
        // unset.
        var device = new DesktopDevice(environment: name => env.GetValueOrDefault(name), uiCulture: CultureInfo.GetCultureInfo(uiCulture));

        Assert.Equal(expected, device.SystemLanguage);
        Assert.Equal(expected == SystemLanguage.Russian, device.IsRussian);
    }

    [Fact]
    public void The_desktop_reports_its_memory_and_is_not_a_phone()
    {
        var device = new DesktopDevice();
        // The lower bound catches a reading of zero or one in the wrong unit, without tying the
        // test to a machine.
        Assert.InRange(device.SystemMemoryMb, 64, int.MaxValue);
        Assert.False(device.IsPhone);
    }

    [Fact]
    public void The_fake_raises_low_memory_when_told()
    {
        var fake = new FakeDevice();
        int raised = 0;
        fake.LowMemory += () => raised++;

        fake.RaiseLowMemory();

        Assert.Equal(1, raised);
    }
}
