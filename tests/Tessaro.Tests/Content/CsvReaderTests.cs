/*
 * Pins down how CsvReader splits text into rows and cells, including byte-order marks, carriage
 * returns and quotes in odd places. Two tables drive the theories: texts that read to their end,
 * and texts whose last quote stays open. Both go through the ReadAll helper, which collects the
 * rows and passes on the reader's report of an unclosed quote.
 */
using Ovra.Utils;
using Xunit;

namespace Tessaro.Tests.Content;

public class CsvReaderTests
{
    /// <summary>
    /// Each entry is a label for the failure message, the text and its rows. A text that ends in a
    /// lone carriage return loses its whole last row, while one that merely lacks the final line
    /// feed keeps it.
    /// </summary>
    public static TheoryData<string, string, string[][]> Dialect => new()
    {
        { "plain rows", "a,b\nc,d\n", [["a", "b"], ["c", "d"]] },
        { "no final line feed", "a,b\nc,d", [["a", "b"], ["c", "d"]] },
        { "ends in a separator", "a,b\nc,", [["a", "b"], ["c", ""]] },
        { "ends in a closing quote", "a,\"b\"", [["a", "b"]] },
        { "ends in a lone carriage return", "a,b\nc,d\r", [["a", "b"]] },
        { "CRLF rows", "a,b\r\nc,d\r\n", [["a", "b"], ["c", "d"]] },
        { "carriage return inside quotes is dropped", "\"x\r\ny\",z\n", [["x\ny", "z"]] },
        { "carriage return mid cell is dropped", "a\rb,c\n", [["ab", "c"]] },
        { "quoted separator", "\"Hello, world\",2\n", [["Hello, world", "2"]] },
        { "doubled quote inside quotes", "\"say \"\"hi\"\"\",1\n", [["say \"hi\"", "1"]] },
        { "quotes mid cell switch quoting", "ab\"c,d\"e,f\n", [["abc,de", "f"]] },
        { "empty cells", ",,\n", [["", "", ""]] },
        { "empty line is one empty cell", "a\n\nb\n", [["a"], [""], ["b"]] },
        { "cells are not trimmed", " a , b \n", [[" a ", " b "]] },
        { "byte-order mark skipped", "\uFEFFID,name\n1,x\n", [["ID", "name"], ["1", "x"]] },
        { "empty text", "", [] },
        { "a lone line feed", "\n", [[""]] },
    };

    [Theory]
    [MemberData(nameof(Dialect))]
    public void RowsFollowTheDialect(string because, string text, string[][] expected)
    {
        var rows = ReadAll(text, out var unterminated);
        // The count is compared first, so the indexing below stays in range and a failure names
        // its case.
        Assert.True(expected.Length == rows.Count, because + ": " + rows.Count + " rows");
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i], rows[i]);
        }

        Assert.Null(unterminated);
    }

    public static TheoryData<string, string, string[][], int, int> Unterminated => new()
    {
        // The rows before the broken one, then its row number and the line its quote opens on.
        { "ends in an opening quote", "a,b\nc,\"", [["a", "b"]], 1, 2 },
        { "a quote opens in the first row", "\"a,b\nc,d\n", [], 0, 1 },
        { "a quote opens mid text", "a,b\nc,\"d\ne,f\ng,h\n", [["a", "b"]], 1, 2 },
        { "after a cell spanning lines", "\"x\ny\",z\nq,\"r\ns\n", [["x\ny", "z"]], 1, 3 },
        { "a doubled quote does not close", "a\nb,\"c\"\"\nd\n", [["a"]], 1, 2 },
        { "the third quote of a cell", "a\r\nb\"c\"d\"e\r\nf\r\n", [["a"]], 1, 2 },
    };

    [Theory]
    [MemberData(nameof(Unterminated))]
    public void AnUnterminatedQuoteIsNamedByRowAndLineAndTheRowsBeforeItAreDelivered(string because, string text, string[][] before, int row, int line)
    {
        var rows = ReadAll(text, out var unterminated);

        Assert.True(before.Length == rows.Count, because + ": " + rows.Count + " rows");
        for (var i = 0; i < before.Length; i++)
        {
            Assert.Equal(before[i], rows[i]);
        }

        Assert.Equal(new CsvReader.UnterminatedQuote(row, line), unterminated);
    }

    [Fact]
    public void RowsAreNumberedFromZeroInOrder()
    {
        var numbers = new List<int>();
        // The header counts as row 0, and the last row counts although no line feed ends it.
        var count = CsvReader.Read("h\n1\n2", (n, _) => numbers.Add(n));
        Assert.Equal(3, count);
        Assert.Equal([0, 1, 2], numbers);
    }

    private static List<string[]> ReadAll(string text, out CsvReader.UnterminatedQuote? unterminated)
    {
        var rows = new List<string[]>();
        // Copies the cells during the callback, so the kept rows do not depend on what the reader
        // does with its row afterwards.
        CsvReader.Read(text, (_, row) => rows.Add([.. row]), out unterminated);
        return rows;
    }
}
