/*
 * Tests the desktop integration without touching the real desktop. The opener and the notification
 * service get a FakeRunner, which records each command line and returns a prepared answer, so the
 * tests can compare exact arguments. The desktop entry and the instance lock need no runner and
 * work on temporary folders that each test deletes itself.
 */
using Velvora.Desktop;
using Velvora.Game.Sdk;

namespace Velvora.Tests;

/// <summary>The desktop services the host connects, each against a fake process runner.</summary>
public sealed class DesktopServicesTests
{
    private sealed class FakeRunner : IProcessRunner
    {
        /// <summary>
        /// Additions take the lock because a service may start programs from other threads; the
        /// tests read the list only after the call under test has returned.
        /// </summary>
        public readonly List<(string Program, string[] Args)> Runs = new();
        /// <summary>
        /// Stands for the program's exit code and output. The default is success with no output,
        /// and null means that the program could not be run at all.
        /// </summary>
        public Func<string[], (int, string)?> Answer = _ => (0, "");

        public (int Exit, string Output)? Run(string program, IReadOnlyList<string> args, TimeSpan timeout)
        {
            lock (Runs) Runs.Add((program, args.ToArray()));
            return Answer(args.ToArray());
        }

        public bool Start(string program, IReadOnlyList<string> args)
        {
            lock (Runs) Runs.Add((program, args.ToArray()));
            return true;
        }

        /// <summary>
        /// Holds the line callback from StartReading, so a test can feed in lines as if the
        /// monitored program had printed them. It stays null until monitoring starts.
        /// </summary>
        public Action<string>? Monitor;
        public bool MonitorStopped;

        public IDisposable? StartReading(string program, IReadOnlyList<string> args, Action<string> onLine)
        {
            lock (Runs) Runs.Add((program, args.ToArray()));
            Monitor = onLine;
            return new Stop(this);
        }

        private sealed class Stop(FakeRunner r) : IDisposable
        {
            public void Dispose() => r.MonitorStopped = true;
        }
    }

    /// <summary>
    /// The refused cases cover other schemes, text that a program could take for an option, an
    /// embedded line break, a relative path, an empty string and a missing host.
    /// </summary>
    [Theory]
    [InlineData("https://velvora.example/help?a=1&b=2", true)]
    [InlineData("http://127.0.0.1:5080/", true)]
    [InlineData("mailto:support@velvora.example?subject=Hi", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("-x https://a.example/", false)]
    [InlineData("https://a.example/\nrm -rf ~", false)]
    [InlineData("relative/path", false)]
    [InlineData("", false)]
    [InlineData("http:///nohost", false)]
    public void Only_http_https_and_mailto_reach_the_opener_as_one_argument(string url, bool opened)
    {
        var runner = new FakeRunner();
        Assert.Equal(opened, new SystemOpener(runner).OpenUrl(url));
        if (!opened)
        {
            // A refusal has to come before any program is started, not from the program's own
            // failure.
            Assert.Empty(runner.Runs);
            return;
        }
        var run = Assert.Single(runner.Runs);
        Assert.Equal(SystemOpener.Program, run.Program);
        // The opener passes on the parsed address, not the raw text, and as a single argument, so
        // "&" and "?" have no chance to split it.
        Assert.Equal(new Uri(url).AbsoluteUri, Assert.Single(run.Args));
    }

    [Fact]
    public void The_contact_mail_carries_its_parameter_encoded_and_cannot_smuggle_headers()
    {
        var runner = new FakeRunner();
        var opener = new SystemOpener(runner);
        // Unencoded, the "&" would begin another mailto field and the line break could begin
        // another mail header.
        Assert.True(opener.OpenMail("support@velvora.example", "id 42 & version 1.0\ncc: evil@x"));
        var url = Assert.Single(Assert.Single(runner.Runs).Args);
        Assert.StartsWith("mailto:support@velvora.example?subject=Velvora%20support&body=", url);
        // The 6 is the length of "&body=", so the slice starts at the encoded text.
        var body = Uri.UnescapeDataString(url[(url.IndexOf("&body=", StringComparison.Ordinal) + 6)..]);
        Assert.Equal("id 42 & version 1.0\ncc: evil@x", body);
        // A "?" in the address would bring its own fields, here a cc, so the call is refused and
        // the count of runs stays at one.
        Assert.False(opener.OpenMail("a@b.example?cc=evil@x", ""));
        Assert.Single(runner.Runs);
    }

    [Theory]
    [InlineData("plain", "'plain'")]
    [InlineData("it's", "'it\\'s'")]
    [InlineData("back\\slash", "'back\\\\slash'")]
    [InlineData("two\nlines", "'two\\u000alines'")]
    [InlineData("'); evil('", "'\\'); evil(\\''")]
    public void Texts_become_gvariant_string_literals(string text, string literal)
        => Assert.Equal(literal, GdbusNotificationService.Quote(text));

    [Fact]
    public async Task Notices_go_to_the_service_once_it_answered_and_the_same_id_replaces_the_shown_one()
    {
        var runner = new FakeRunner();
        // The number is raised before use, so the three Notify calls are answered with 41, 42 and
        // 43. Any other call gets the server information, which makes the probe succeed.
        uint next = 40;
        runner.Answer = args => args.Contains("org.freedesktop.Notifications.Notify") ? (0, $"(uint32 {++next},)\n") : (0, "('srv', 'x', '1', '1.2')");
        var service = new GdbusNotificationService(runner);
        Assert.True(await service.ShowAsync(new DesktopNotice(20001, "Grand Prize is ready!", "Remaining: 3 hours")));
        Assert.True(await service.ShowAsync(new DesktopNotice(20001, "Grand Prize is ready!", "again")));
        Assert.True(await service.ShowAsync(new DesktopNotice(20000, "Velvora", "stay", Persistent: true)));
        var calls = runner.Runs.Where(r => r.Args.Contains("org.freedesktop.Notifications.Notify")).Select(r => r.Args).ToList();
        Assert.Equal(3, calls.Count);
        // Three notices share one probe and one monitor, so neither may be repeated for each
        // notice.
        Assert.Single(runner.Runs, r => r.Args.Contains("org.freedesktop.Notifications.GetServerInformation"));
        Assert.Single(runner.Runs, r => r.Args[0] == "monitor");
        Assert.All(runner.Runs, r => Assert.Equal("gdbus", r.Program));
        // The slice holds the Notify arguments from the application name to the actions. The
        // second is the number of the notice to replace, where 0 means a new one; it is index 9 in
        // the whole list, which the next check uses.
        Assert.Equal(["'Velvora'", "uint32 0", "'velvora'", "'Grand Prize is ready!'", "'Remaining: 3 hours'", "['default', 'Open']"], calls[0][8..14]);
        Assert.Equal("uint32 41", calls[1][9]); // replaces the notice the service numbered 41
        // The last argument is the time on screen in milliseconds. A persistent notice sends 0
        // instead, which means that it does not expire.
        Assert.Equal("int32 10000", calls[0][^1]);
        Assert.Contains("'resident': <true>", calls[2][^2]);
        Assert.Equal("int32 0", calls[2][^1]);

        // A click on the reminder (the service's notice 43) comes back with the game's own id; other lines do nothing.
        var clicked = new List<int>();
        service.Clicked += clicked.Add;
        runner.Monitor!("/org/freedesktop/Notifications: org.freedesktop.Notifications.NotificationClosed (uint32 41, uint32 2)");
        runner.Monitor!("/org/freedesktop/Notifications: org.freedesktop.Notifications.ActionInvoked (uint32 43, 'default')");
        // Number 99 was never handed to this service. The bus also carries signals about other
        // programs' notices, so an unknown number must not raise Clicked.
        runner.Monitor!("/org/freedesktop/Notifications: org.freedesktop.Notifications.ActionInvoked (uint32 99, 'default')");
        Assert.Equal([20000], clicked);
        service.Dispose();
        Assert.True(runner.MonitorStopped);
    }

    [Fact]
    public async Task Without_a_notification_service_nothing_is_sent_after_the_one_probe()
    {
        // Each command fails, so the first ShowAsync learns that there is no service and the
        // second must rely on that result without running anything.
        var runner = new FakeRunner { Answer = _ => (1, "Error: GDBus.Error:org.freedesktop.DBus.Error.ServiceUnknown") };
        var service = new GdbusNotificationService(runner);
        Assert.False(await service.ShowAsync(new DesktopNotice(1, "a", "b")));
        Assert.False(await service.ShowAsync(new DesktopNotice(2, "a", "b")));
        Assert.Single(runner.Runs); // the probe: no Notify, no monitor
        // No gdbus at all is the same.
        var missing = new GdbusNotificationService(new FakeRunner { Answer = _ => null });
        Assert.False(await missing.ShowAsync(new DesktopNotice(1, "a", "b")));
    }

    /// <summary>
    /// A "%" starts a field code in an Exec line and is therefore doubled. Quotes are added only
    /// where a reserved character such as a space or "$" needs them, and inside them "$" and the
    /// backtick get a backslash.
    /// </summary>
    [Theory]
    [InlineData("/usr/bin/velvora", "/usr/bin/velvora")]
    [InlineData("/opt/my games/velvora", "\"/opt/my games/velvora\"")]
    [InlineData("/opt/100%/velvora", "/opt/100%%/velvora")]
    [InlineData("/home/a$b/v`x`", "\"/home/a\\$b/v\\`x\\`\"")]
    public void Exec_arguments_are_quoted_as_desktop_entries_require(string arg, string quoted)
        => Assert.Equal(quoted, DesktopEntry.QuoteExecArgument(arg));

    [Fact]
    public void The_entry_goes_to_xdg_data_home_with_the_icon_beside_in_the_theme()
    {
        var root = Directory.CreateTempSubdirectory("velvora-entry-").FullName;
        try
        {
            var assets = Path.Combine(root, "assets");
            Directory.CreateDirectory(Path.Combine(assets, "sprites"));
            File.WriteAllBytes(Path.Combine(assets, "sprites", "icon.png"), [1, 2, 3]);
            // Install receives the variables through a lookup function, so the test need not
            // change the environment of its own process.
            var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = Path.Combine(root, "share"), ["HOME"] = Path.Combine(root, "home") };
            var path = DesktopEntry.Install(k => env.GetValueOrDefault(k), ["/usr/bin/dotnet", "/opt/my games/velvora.dll"], assets);
            Assert.Equal(Path.Combine(root, "share", "applications", "velvora.desktop"), path);
            var text = File.ReadAllText(path);
            Assert.StartsWith("[Desktop Entry]\n", text);
            Assert.Contains("\nType=Application\n", text);
            // Each word of the command is quoted separately: the first stays bare, while the
            // second has a space and gets quotes.
            Assert.Contains("\nExec=/usr/bin/dotnet \"/opt/my games/velvora.dll\"\n", text);
            var icon = Path.Combine(root, "share", "icons", "hicolor", "256x256", "apps", "velvora.png");
            Assert.Contains("\nIcon=" + icon + "\n", text);
            // Three arbitrary bytes are enough because the icon is compared byte for byte and need
            // not be a valid image.
            Assert.Equal([1, 2, 3], File.ReadAllBytes(icon));
            // A relative XDG_DATA_HOME is ignored, as the XDG rules say.
            env["XDG_DATA_HOME"] = "relative";
            Assert.Equal(Path.Combine(root, "home", ".local", "share", "applications", "velvora.desktop"), DesktopEntry.EntryPath(k => env.GetValueOrDefault(k)));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void One_lock_per_data_folder_until_it_is_released()
    {
        var dir = Directory.CreateTempSubdirectory("velvora-lock-").FullName;
        try
        {
            using (var first = InstanceLock.TryAcquire(dir))
            {
                Assert.NotNull(first);
                // The lock also holds against a second attempt within the same process, and the
                // answer is null at once, not a wait or an exception.
                Assert.Null(InstanceLock.TryAcquire(dir));
                var other = Directory.CreateTempSubdirectory("velvora-lock-").FullName;
                // A different folder can be locked at the same time. Its lock is released before
                // the folder is deleted.
                using (var elsewhere = InstanceLock.TryAcquire(other)) Assert.NotNull(elsewhere);
                Directory.Delete(other, recursive: true);
            }
            // Declared inside the try, so the lock is released before the finally block deletes
            // the folder.
            using var again = InstanceLock.TryAcquire(dir);
            Assert.NotNull(again);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
