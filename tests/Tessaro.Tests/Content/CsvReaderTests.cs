using Ovra.Utils;
using Xunit;

namespace Tessaro.Tests.Content;

public class CsvReaderTests
{
    public static TheoryData<string, string, string[][]> Dialect => new()
    {
        { "plain rows", "a,b\nc,d\n", [["a", "b"], ["c", "d"]] },
        { "no final line feed", "a,b\nc,d", [["a", "b"], ["c", "d"]] },
        { "ends in a separator", "a,b\nc,", [["a", "b"], ["c", ""]] },
        { "ends in a closing quote", "a,\"b\"", [["a", "b"]] },
        { "ends in a lone carriage return", "a,b\nc,d\r", [["a", "b"]] },
        { "ends in an opening quote", "a,b\nc,\"", [["a", "b"]] },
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
        var rows = CsvReader.ReadAll(text);
        Assert.True(expected.Length == rows.Count, because + ": " + rows.Count + " rows");
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i], rows[i]);
        }
    }

    [Fact]
    public void RowsAreNumberedFromZeroInOrder()
    {
        var numbers = new List<int>();
        var count = CsvReader.Read("h\n1\n2", (n, _) => numbers.Add(n));
        Assert.Equal(3, count);
        Assert.Equal([0, 1, 2], numbers);
    }
}
