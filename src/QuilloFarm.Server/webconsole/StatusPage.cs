/*
 * Serves the operator's status page and the three forms on it: server status, latest app version
 * and maintenance notice. Map registers a GET route that shows the page and a POST route for each
 * form. A POST reads the stored value first, writes the new one through Core.Operations, puts both
 * into the audit and answers with Done for /console/status. Refused input is answered with 422 and
 * the same Body, which is built from the stored state, so what was typed is not shown again. State
 * that was never stored shows as a default.
 */
using System.Globalization;
using QuilloFarm.Engine.Services;
using QuilloFarm.Game.Online;
using QuilloFarm.Server.Operator;
using static QuilloFarm.Server.WebConsole.Html;

namespace QuilloFarm.Server.WebConsole;

/// <summary>Version and update type, server status, the maintenance notice, and the last hour's players and requests.</summary>
public static class StatusPage
{
    public static void Map(ConsoleRoutes g)
    {
        g.Get("/status", Show);

        g.PostAsync("/status/server", async r =>
        {
            // Only the exact strings "0" and "2" get past this line, so int.Parse below cannot
            // fail; "1", " 2" or a blank is answered with 422.
            if (r.Field("serverStatus") is not ("0" or "2")) return r.Page("Status", Body(r), 422, "Choose open or maintenance.", true);
            // Read before the write: read afterwards, the audit would show the new value on both
            // sides.
            var before = Status(r);
            await r.Core.Operations.SetServerStatusAsync(int.Parse(r.Field("serverStatus"), CultureInfo.InvariantCulture));
            r.Audit("server status", "serverStatus", before, r.Field("serverStatus"));
            return r.Done("/console/status", "Server status saved.");
        });

        g.PostAsync("/status/version", async r =>
        {
            var store = r.Core.Store;
            // Has the shape of the text audited afterwards, such as "1.2.0 type 1", and uses the
            // same fallbacks as Body, so the audit's old value matches what the page showed.
            var before = $"{store.GetState(AppStateKeys.Version) ?? r.Core.Settings.DefaultLatestVersion} type {store.GetState(AppStateKeys.VersionType) ?? "1"}";
            try
            {
                // The version and type are not checked here. SetVersionAsync refuses them with an
                // ArgumentException whose message goes to the operator, and as the audit call
                // comes after the try, a refused version leaves no entry.
                await r.Core.Operations.SetVersionAsync(r.Field("version").Trim(), r.Field("type"));
            }
            catch (ArgumentException e)
            {
                return r.Page("Status", Body(r), 422, e.Message, true);
            }
            r.Audit("latest version", "version", before, $"{r.Field("version").Trim()} type {r.Field("type")}");
            return r.Done("/console/status", "Latest version saved.");
        });

        g.PostAsync("/status/notice", async r =>
        {
            // Browsers send line breaks in a text area as CR LF. They become a bare LF first,
            // because the test for "|" at a line end would otherwise miss "|\r\n". The order kr,
            // en, cn is relied on by the indexes below.
            var texts = new[] { r.Field("kr"), r.Field("en"), r.Field("cn") }.Select(t => t.Replace("\r\n", "\n", StringComparison.Ordinal)).ToArray();
            // The game splits the notice at ";" and at "|" + line feed: such a text would reach players cut up.
            if (texts.Any(t => t.Contains(';') || t.Contains("|\n", StringComparison.Ordinal)))
                return r.Page("Status", Body(r), 422, "A notice text may not contain \";\" or a \"|\" at a line end: the game would cut it there.", true);
            // Counts the characters of the three texts together, after the line breaks are folded:
            // 15,360 still pass, 15,361 do not.
            if (texts.Sum(t => t.Length) > 15 * 1024) return r.Page("Status", Body(r), 422, "The notice texts are too long (15 KiB in all).", true);
            // The texts "A", "B" and "C" are stored as one string: "kr|", line feed, "A;en|", line
            // feed, "B;cn|", line feed, "C". SplitNotice takes it apart again for the form.
            var contents = $"kr|\n{texts[0]};en|\n{texts[1]};cn|\n{texts[2]}";
            // A ticked checkbox without a value attribute is sent as "on", and an unticked one is
            // not sent at all.
            var isUse = r.Field("isUse") == "on";
            var before = Notice(r);
            await r.Core.Operations.SetNoticeAsync(isUse, contents);
            r.Audit("maintenance notice", "notice", before, (isUse ? "on: " : "off: ") + contents);
            return r.Done("/console/status", "Notice saved.");
        });
    }

    static string Status(ConsoleRequest r) => r.Core.Store.GetState(AppStateKeys.ServerStatus) ?? "0";

    /// <summary>
    /// The notice is off only when exactly "false" is stored; a state never written counts as on,
    /// with the default text. Body applies the same rule to its checkbox.
    /// </summary>
    static string Notice(ConsoleRequest r) =>
        (r.Core.Store.GetState(AppStateKeys.NoticeIsUse) != "false" ? "on: " : "off: ") + (r.Core.Store.GetState(AppStateKeys.NoticeContents) ?? AppStateKeys.DefaultNotice);

    /// <summary>The notice's Korean, other-language and Chinese texts, as the game picks them.</summary>
    static (string Kr, string En, string Cn) SplitNotice(string contents)
    {
        // Splits with the game's own notice type, so the form holds the text a player would get
        // and the format is parsed in one place.
        var notice = new TempNotice { contents = contents };
        return (notice.TextFor(SystemLanguage.Korean), notice.TextFor(SystemLanguage.English), notice.TextFor(SystemLanguage.ChineseSimplified));
    }

    static Microsoft.AspNetCore.Http.IResult Show(ConsoleRequest r) => r.Page("Status", Body(r));

    static HtmlString Body(ConsoleRequest r)
    {
        var store = r.Core.Store;
        var now = r.Core.Time.GetUtcNow();
        var version = store.GetState(AppStateKeys.Version) ?? r.Core.Settings.DefaultLatestVersion;
        var type = store.GetState(AppStateKeys.VersionType) ?? "1";
        // Any stored status other than "2" is shown as open.
        var maintenance = Status(r) == "2";
        var isUse = store.GetState(AppStateKeys.NoticeIsUse) != "false";
        var (kr, en, cn) = SplitNotice(store.GetState(AppStateKeys.NoticeContents) ?? AppStateKeys.DefaultNotice);
        var stats = H($"""
            <div class="grid">
            <div class="stat">Latest version<b>{version}</b>{(type == "2" ? "required update" : "optional update")}</div>
            <div class="stat">Server<b>{(maintenance ? "Maintenance" : "Open")}</b>{(maintenance ? "players see the notice below and the game quits" : "players can play")}</div>
            <div class="stat">Players in the last hour<b>{r.Services.Store.ActivePlayersSince(now.AddHours(-1))}</b>of {r.Services.Store.AccountCount()} accounts</div>
            <div class="stat">Game requests in the last hour<b>{r.Services.Requests.LastHour()}</b>since this server started</div>
            <div class="stat">Season start<b>{store.GetState(AppStateKeys.SeasonStart) ?? "not set"}</b>server time {ConsolePages.Time(now)}</div>
            </div>
            """);
        var statusForm = r.PostForm("/console/status/server", H($"""
            <label>Server status <select name="serverStatus">
            <option value="0"{(maintenance ? "" : " selected")}>0 — open</option>
            <option value="2"{(maintenance ? " selected" : "")}>2 — maintenance</option></select></label>
            <button type="submit">Save status</button>
            """), "inline");
        // A type that is neither "1" nor "2" marks no option as selected, and the browser then
        // offers the first one, optional.
        var versionForm = r.PostForm("/console/status/version", H($"""
            <label>Latest version <input name="version" value="{version}" maxlength="64" required></label>
            <label>Update <select name="type"><option value="1"{(type == "1" ? " selected" : "")}>1 — optional</option>
            <option value="2"{(type == "2" ? " selected" : "")}>2 — required</option></select></label>
            <button type="submit">Save version</button>
            """), "inline");
        var noticeForm = r.PostForm("/console/status/notice", H($"""
            <label class="check"><span><input type="checkbox" name="isUse"{(isUse ? " checked" : "")}> in use</span></label>
            <label>Korean (kr) <textarea name="kr" rows="3">{kr}</textarea></label>
            <label>English and other languages (en) <textarea name="en" rows="3">{en}</textarea></label>
            <label>Chinese (cn) <textarea name="cn" rows="3">{cn}</textarea></label>
            <button type="submit">Save notice</button>
            """), "stack");
        return H($"""
            {stats}
            <h2>Server status</h2><div class="card">{statusForm}</div>
            <h2>Latest app version</h2><div class="card">{versionForm}</div>
            <h2>Maintenance notice</h2><p class="muted">Shown in maintenance and between ranking weeks, in the device's system language.</p>
            <div class="card">{noticeForm}</div>
            """);
    }
}
