/*
 * Holds the CSS of the web console's pages as one compile-time string, so nothing is read from
 * disk to get it. Only class names tie it to the markup: the page classes write names such as
 * card, inline, muted, preview or "tag open" into their HTML, and the compiler checks none of
 * them. Renaming a selector here therefore means searching the markup for the old name as well.
 * Colours shared by several rules are variables on :root, so one edit there recolours each rule
 * that reads them.
 */
namespace QuilloFarm.Server.WebConsole;

/// <summary>The console's one style sheet, served by the server itself.</summary>
public static class ConsoleStyle
{
    /// <summary>
    /// The raw literal is not interpolated, so CSS braces stand as they are; the whitespace before
    /// the closing quotes is cut from each line, and a non-blank line indented less than that does
    /// not compile. Specificity matters: "form.inline label" must outrank the plain label grid to
    /// keep caption and field on one row, and .msg.error and .tag.bad override the colours of their
    /// base class. The pre-wrap in ".preview p" keeps a notice's line breaks visible, and break-all
    /// on pre lets long JSON wrap instead of widening its table.
    /// </summary>
    public const string Css = """
        :root { --ink: #2b2a33; --muted: #6b6975; --line: #ddd8e6; --bg: #faf8fc; --accent: #b34d7a; --ok: #2e7d4f; --bad: #b3261e; }
        * { box-sizing: border-box; }
        body { margin: 0; font: 14px/1.45 system-ui, "Noto Sans", "Noto Sans CJK KR", sans-serif; color: var(--ink); background: var(--bg); }
        header { display: flex; flex-wrap: wrap; align-items: center; gap: 12px 18px; padding: 10px 20px; background: #fff; border-bottom: 1px solid var(--line); }
        .brand { font-weight: 700; color: var(--accent); }
        nav { display: flex; flex-wrap: wrap; gap: 4px; }
        nav a { padding: 4px 10px; border-radius: 6px; color: var(--ink); text-decoration: none; }
        nav a.on, nav a:hover { background: #f1e6ee; color: var(--accent); }
        .who { margin-left: auto; color: var(--muted); display: flex; gap: 10px; align-items: center; white-space: nowrap; }
        main { padding: 16px 20px 40px; max-width: 1200px; }
        main.narrow { max-width: 420px; margin: 60px auto; background: #fff; border: 1px solid var(--line); border-radius: 10px; padding: 20px 24px; }
        h1 { font-size: 20px; margin: 4px 0 14px; }
        h2 { font-size: 16px; margin: 22px 0 8px; }
        table { border-collapse: collapse; background: #fff; margin: 6px 0 14px; }
        th, td { border: 1px solid var(--line); padding: 4px 8px; text-align: left; vertical-align: top; }
        th { background: #f4f0f8; font-weight: 600; }
        td.num, th.num { text-align: right; }
        .msg { padding: 8px 12px; border-radius: 6px; background: #e8f4ec; color: var(--ok); border: 1px solid #bfe0cb; }
        .msg.error { background: #fbeaea; color: var(--bad); border-color: #f0c4c1; }
        form { margin: 0; }
        form.stack, .card { display: grid; gap: 8px; }
        form.inline { display: inline-flex; gap: 6px; align-items: center; flex-wrap: wrap; }
        .card { background: #fff; border: 1px solid var(--line); border-radius: 8px; padding: 12px 14px; margin: 8px 0 14px; max-width: 760px; }
        label { display: grid; gap: 2px; color: var(--muted); }
        form.inline label { display: inline-flex; gap: 6px; align-items: center; }
        input, select, textarea { font: inherit; padding: 4px 6px; border: 1px solid #c9c3d3; border-radius: 5px; background: #fff; color: var(--ink); }
        textarea { min-height: 56px; }
        button { font: inherit; padding: 5px 14px; border: 0; border-radius: 6px; background: var(--accent); color: #fff; cursor: pointer; }
        button.danger { background: var(--bad); }
        button.quiet { background: #ece7f2; color: var(--ink); }
        button.link { background: none; color: var(--accent); padding: 0; text-decoration: underline; }
        .grid { display: grid; grid-template-columns: repeat(auto-fill, minmax(240px, 1fr)); gap: 10px; }
        .stat { background: #fff; border: 1px solid var(--line); border-radius: 8px; padding: 10px 12px; }
        .stat b { display: block; font-size: 18px; }
        .muted { color: var(--muted); }
        .tag { display: inline-block; padding: 0 6px; border-radius: 4px; background: #ece7f2; font-size: 12px; }
        .tag.open { background: #e0f2e6; color: var(--ok); }
        .tag.bad { background: #fbeaea; color: var(--bad); }
        .preview { display: inline-block; width: 260px; margin: 6px 10px 6px 0; background: #fffdf5; border: 3px solid #e9c46a; border-radius: 14px; padding: 10px 12px; vertical-align: top; }
        .preview .title { font-weight: 700; color: #8a5a00; }
        .preview p { white-space: pre-wrap; margin: 6px 0 0; }
        pre { white-space: pre-wrap; word-break: break-all; margin: 0; }
        .cols { display: flex; flex-wrap: wrap; gap: 20px; }
        """;
}
