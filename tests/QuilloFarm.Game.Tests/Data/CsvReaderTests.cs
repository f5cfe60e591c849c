/*
 * Checks the CSV reader at its three entry points: Parse for text, ParseRows for chart rows with
 * line numbers, and Read for a file in a given encoding. The first line names the columns, and
 * each row maps those names to its cells. The closing test sends random text through Parse to show
 * that odd input gives odd rows but no exception.
 */
using System.Text;
using QuilloFarm.Game.Data;

namespace QuilloFarm.Game.Tests.Data;

public class CsvReaderTests
{
    [Fact]
    public void Quoted_cells_keep_their_commas_and_lose_quotes_and_backslashes()
    {
        // The C# escape puts a single backslash before hi, and the reader removes it along with
        // the surrounding quotes.
        var rows = CsvReader.Parse("A,B,C\na,\"b,c\",d\nx,\"say \\hi\",z\n");

        Assert.Equal(2, rows.Count);
        Assert.Equal(["a", "b,c", "d"], [rows[0]["A"], rows[0]["B"], rows[0]["C"]]);
        Assert.Equal("say hi", rows[1]["B"]);
    }

    [Fact]
    public void Lines_starting_with_a_comma_or_empty_are_skipped_and_short_lines_give_short_rows()
    {
        var rows = CsvReader.Parse("A,B,C\r\n,skipped,row\r\n\r\nonly,two\r\n");

        var row = Assert.Single(rows);
        Assert.Equal(2, row.Count);
        Assert.Equal("two", row["B"]);
        // A cell missing at the end of a line leaves its column out of the row instead of storing
        // an empty text. That difference lets chart loading report a missing column.
        Assert.False(row.ContainsKey("C"));
    }

    /// <summary>
    /// The two-character forms must count as one break in either order. The last line has no break
    /// after it and is still read.
    /// </summary>
    [Theory]
    [InlineData("A\r\n1\r\n2")]
    [InlineData("A\n1\n2")]
    [InlineData("A\r1\r2")]
    [InlineData("A\n\r1\n\r2")]
    public void Every_line_break_form_splits_lines(string text)
    {
        var rows = CsvReader.Parse(text);
        Assert.Equal(["1", "2"], rows.Select(r => r["A"]));
    }

    [Theory]
    [InlineData("")]
    [InlineData("A,B")]
    public void Fewer_than_two_lines_give_no_rows(string text) => Assert.Empty(CsvReader.Parse(text));

    [Fact]
    public void Chart_rows_are_numbered_by_their_line_in_the_file()
    {
        var rows = CsvReader.ParseRows("KFF_Table_City", "No,key\n1,a\n,skipped\n3,c\n");
        Assert.Equal([2, 4], rows.Select(r => r.Number));
    }

    [Fact]
    public void Read_takes_a_file_in_the_named_encoding()
    {
        var path = Path.Combine(Path.GetTempPath(), $"qf-csv-{Guid.NewGuid():N}.csv");
        try
        {
            File.WriteAllText(path, "key,kr\nhello,안녕\n", Encoding.Unicode);
            var row = Assert.Single(CsvReader.Read(path, Encoding.Unicode));
            Assert.Equal("안녕", row["kr"]);
        }
        finally
        {
            // Runs even when an assertion fails, so no temporary file is left behind.
            File.Delete(path);
        }
    }

    [Fact]
    public void Random_text_never_throws_and_rows_only_hold_header_columns()
    {
        var random = new Random(1234);
        const string alphabet = "ab,\"\\\r\n <>1.";
        for (var n = 0; n < 2000; n++)
        {
            var chars = new char[random.Next(0, 60)];
            for (var i = 0; i < chars.Length; i++)
                chars[i] = alphabet[random.Next(alphabet.Length)];
            var text = new string(chars);

            var rows = CsvReader.Parse(text);
            // The header is cut out independently of the reader, with two-character breaks listed
            // first so that they win over their single characters.
            var header = text.Split(["\r\n", "\n\r", "\n", "\r"], StringSplitOptions.None)[0];
            foreach (var row in rows)
            {
                Assert.All(row.Values, v => Assert.DoesNotContain('\\', v));
                // Splitting at every comma gives an upper bound: quoted commas make the reader see
                // fewer columns, not more.
                Assert.True(row.Count <= header.Split(',').Length);
            }
        }
    }
}
