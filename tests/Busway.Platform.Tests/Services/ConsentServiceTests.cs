/*
 * Takes LocalConsentService through its update and its form on a headless engine, with a temporary
 * folder for its file. Flow does the sequence the tests share: update, then the form from the
 * update's callback, then an optional press of a button. The folder is what links one start to the
 * next, so a test can close a host, open another on the same folder and see what was remembered,
 * or put something unusable where the file belongs.
 */
using Busway.Platform.Hosting;
using Busway.Platform.Services;
using Busway.Platform.Services.Consent;

namespace Busway.Platform.Tests.Services;

/// <summary>The consent service: its own file, the form on first start, and each forced branch.</summary>
public sealed class ConsentServiceTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("busway-consent-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Runs one start of the service and gathers what its callbacks reported. A null click means no
    /// button is pressed. Completed stays false when the update fails, because the form is
    /// requested only after an update without an error.
    /// </summary>
    private static (ConsentStatus Status, FormError? UpdateError, FormError? FormError, bool Completed) Flow(HeadlessHost host, LocalConsentService consent, string? click)
    {
        FormError? updateError = null;
        FormError? formError = null;
        var updated = false;
        var completed = false;
        host.Engine.Services.Set(new BackgroundWork());
        consent.Update(new ConsentRequestParameters(), e =>
        {
            updated = true;
            updateError = e;
            if (e is null)
            {
                consent.LoadAndShowConsentFormIfRequired(f =>
                {
                    completed = true;
                    formError = f;
                });
            }
        });
        Assert.True(host.StepUntilIdle(() => updated, 5));
        // Gives the form time to come up before it is looked for.
        host.Step(2);
        if (click is not null)
        {
            // Checked before the press, so a missing form is reported as such and not as a button
            // that was not found.
            Assert.True(consent.IsFormShowing);
            Assert.True(host.Click(click));
        }

        host.Step(2);
        return (consent.ConsentStatus, updateError, formError, completed);
    }

    [Fact]
    public void The_first_start_asks_and_keeps_the_answer_for_the_next()
    {
        using (var host = new HeadlessHost())
        {
            var consent = new LocalConsentService(host.Engine, ConsentMode.Auto, _dir);
            var (status, updateError, formError, completed) = Flow(host, consent, LocalConsentService.DeclineLabel);
            // Declining also ends as Obtained: the status tells that there is an answer, and
            // Decision tells which.
            Assert.Equal((ConsentStatus.Obtained, null, null, true), (status, updateError, formError, completed));
            Assert.Equal("declined", consent.Decision);
            Assert.False(consent.IsFormShowing);
        }

        // A new host and a new service, so the answer can have come only from the folder.
        // FormsShown of 0 proves that it was not asked for again.
        using (var host = new HeadlessHost())
        {
            var consent = new LocalConsentService(host.Engine, ConsentMode.Auto, _dir);
            var result = Flow(host, consent, click: null);
            Assert.Equal(ConsentStatus.Obtained, result.Status);
            Assert.True(result.Completed);
            Assert.Equal(0, consent.FormsShown);
            Assert.Equal("declined", consent.Decision);
        }
    }

    [Theory]
    [InlineData(ConsentMode.Required, LocalConsentService.AcceptLabel, ConsentStatus.Obtained)]
    [InlineData(ConsentMode.NotRequired, null, ConsentStatus.NotRequired)]
    public void A_forced_mode_reaches_its_branch(ConsentMode mode, string? click, ConsentStatus expected)
    {
        using var host = new HeadlessHost();
        var consent = new LocalConsentService(host.Engine, mode, _dir);
        var result = Flow(host, consent, click);
        Assert.Equal(expected, result.Status);
        // The completion callback must run in both cases, even when no form was needed, or a
        // caller waiting on it would never go on.
        Assert.True(result.Completed);
    }

    [Fact]
    public void The_error_mode_fails_the_update_and_shows_no_form()
    {
        using var host = new HeadlessHost();
        var consent = new LocalConsentService(host.Engine, ConsentMode.Error, _dir);
        var result = Flow(host, consent, click: null);
        Assert.NotNull(result.UpdateError);
        // Follows from Flow, which does not ask for the form after a failed update; FormsShown
        // confirms that the service raised none by itself.
        Assert.False(result.Completed);
        Assert.Equal(0, consent.FormsShown);
    }

    /// <summary>What stands where consent.json goes, and what its one error line says.</summary>
    [Theory]
    [InlineData("{ not json", "consent.json could not be read (not valid JSON at line 1, position 3: ")]
    [InlineData("{\n  \"decision\": \"accepted\",\n  \"decidedAt\": ,\n}", "consent.json could not be read (not valid JSON at line 3, position 16: ")]
    [InlineData("fifo", "consent.json is a named pipe, not a consent file; the form will be asked again")]
    [InlineData("folder", "consent.json is a folder, not a consent file; the form will be asked again")]
    public async Task A_damaged_file_counts_as_no_decision_and_says_where(string content, string line)
    {
        var path = Path.Combine(_dir, LocalConsentService.FileName);
        // The words fifo and folder choose what is created at the path; anything else is written
        // there as the file's text.
        switch (content)
        {
            case "fifo":
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", path))
                {
                    // The pipe must exist before the service looks at the path.
                    mkfifo.WaitForExit();
                }

                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            default:
                File.WriteAllText(path, content);
                break;
        }

        using var host = new HeadlessHost();
        var consent = new LocalConsentService(host.Engine, ConsentMode.Auto, _dir);

        // A reader that blocks on the pipe would never let the update finish.
        var flow = Task.Run(() => Flow(host, consent, LocalConsentService.AcceptLabel));
        Assert.True(await Task.WhenAny(flow, Task.Delay(TimeSpan.FromSeconds(30), TestContext.Current.CancellationToken)) == flow, "reading consent.json hung");
        // Awaited again although it has finished, so that an assertion that failed inside Flow
        // surfaces here.
        var result = await flow;

        Assert.Equal(ConsentStatus.Obtained, result.Status);
        var error = Assert.Single(host.Engine.Log.Lines, l => l.Level == Busway.Platform.Diagnostics.LogLevel.Error && l.Text.StartsWith("consent:", StringComparison.Ordinal));
        Assert.Contains(line, error.Text, StringComparison.Ordinal);
        // LineNumber appears in the message of a System.Text.Json exception, which counts from 0;
        // its absence shows that the raw message was not passed on.
        Assert.DoesNotContain("LineNumber", error.Text, StringComparison.Ordinal);
        // A folder cannot be read as text, so only the other cases check the saved answer. For the
        // pipe this also proves that a regular file took its place, since reading a pipe without a
        // writer would block.
        if (content != "folder")
        {
            Assert.Contains("accepted", File.ReadAllText(path), StringComparison.Ordinal);
        }
    }
}
