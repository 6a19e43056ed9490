/*
 * Loads data tables from text and from bytes and checks the rows, their order and the events
 * raised. NameRow parses a single row in either form, while the table splits the asset into rows
 * and reports failures. A test writes an asset, creates the table, starts ReadData and runs frames
 * until a success or failure event has been captured, and only then looks at the table.
 */
using System.Text;
using KTGF.Framework;
using Xunit;

namespace KTGF.Tests;

public sealed class DataTableTests : FrameworkFixture
{
    /// <summary>Cells: unused, id, comment, name; double quotes around a cell are dropped.</summary>
    public sealed class NameRow : DataRowBase
    {
        private int _id;
        public override int Id => _id;
        public string Name { get; private set; } = "";

        public override bool ParseDataRow(string dataRowString, object? userData)
        {
            string[] cells = dataRowString.Split('\t');
            // Returning false is how a row reports that it does not parse. A line with two cells
            // fails on the length check before the id is touched, and "x" fails as a number.
            if (cells.Length < 4 || !int.TryParse(cells[1].Trim('"'), out _id)) return false;
            Name = cells[3].Trim('"');
            return true;
        }

        public override bool ParseDataRow(byte[] bytes, int startIndex, int length, object? userData)
        {
            // The stream covers just this row's slice of the shared bytes, so reading past the
            // row's end throws instead of running into the next row.
            using var reader = new BinaryReader(new MemoryStream(bytes, startIndex, length));
            _id = reader.Read7BitEncodedInt();
            Name = reader.ReadString();
            return true;
        }
    }

    /// <summary>
    /// Adds the component on first use and finds the same one afterwards, so tables created through
    /// one call are seen by the next.
    /// </summary>
    private DataTableComponent Tables => FrameworkComponents.Get<DataTableComponent>() ?? Root.AddComponent<DataTableComponent>();

    [Theory]
    // Comment lines are never parsed, even with the right cells; blank lines are skipped; quotes are trimmed.
    [InlineData("#\tId\t\tName\n#\t9\tx\tnot a row\n\t3\t\tThree\n\n\t\"1\"\t\t\"One\"\r\n", null, "3:Three,1:One")]
    [InlineData("\t1\t\tOne\n\t2\t\tTwo\n#\n\t1\t\tAgain\n", "line 4 repeats the id 1 of line 1", null)]
    [InlineData("\t1\t\tOne\n\tx\t\tBad\n", "line 2 does not parse", null)]
    [InlineData("\t1\t\tOne\n\t2\n", "line 2 does not parse", null)]
    public void TextTablesKeepFileOrderAndFailOnABadOrRepeatedRowNamingItsLine(string text, string? error, string? rows)
    {
        string asset = WriteAsset("Assets/GameMain/DataTables/Names.txt", text);
        var ok = Capture<LoadDataTableSuccessEventArgs, object?>(LoadDataTableSuccessEventArgs.EventId, e => e.UserData);
        var failed = Capture<LoadDataTableFailureEventArgs, string>(LoadDataTableFailureEventArgs.EventId, e => e.DataTableAssetName + "|" + e.ErrorMessage);

        Tables.CreateDataTable<NameRow>().ReadData(asset, 100, "mine");
        Host.RunUntil(() => ok.Count + failed.Count > 0, 10);

        // The table exists from CreateDataTable on, whether or not its data loads, so it can be
        // fetched after a failure too.
        IDataTable<NameRow> table = Tables.GetDataTable<NameRow>()!;
        if (error is null)
        {
            Assert.Equal(new object?[] { "mine" }, ok);
            Assert.Empty(failed);
            // The row with id 3 comes before the one with id 1, which shows that rows keep file
            // order and are not sorted by id.
            Assert.Equal(rows, string.Join(",", table.GetAllDataRows().Select(r => $"{r.Id}:{r.Name}")));
            Assert.Equal("One", table[1]!.Name);
        }
        else
        {
            Assert.Empty(ok);
            string message = Assert.Single(failed);
            Assert.StartsWith(asset + "|", message);
            // The part before the bar is the event's own asset name; the error text after it must
            // name the asset as well.
            Assert.Contains(asset, message.Split('|')[1]);
            Assert.Contains(error, message);
            // The first row of each bad text is valid, yet a failed load leaves no rows behind.
            Assert.Equal(0, table.Count);
        }
    }

    [Fact]
    public void ByteTablesReadLengthPrefixedRowsAndAMissingAssetFails()
    {
        var file = new MemoryStream();
        using (var writer = new BinaryWriter(file, Encoding.UTF8, leaveOpen: true))
        {
            foreach ((int id, string name) in new[] { (7, "Seven"), (300, "Three hundred") })
            {
                var row = new MemoryStream();
                // The row is written to its own stream first, because its length has to go ahead
                // of it. The stream is left open since row.Length is read after the writer is
                // disposed.
                using (var rowWriter = new BinaryWriter(row, Encoding.UTF8, leaveOpen: true)) { rowWriter.Write7BitEncodedInt(id); rowWriter.Write(name); }
                // The second row is 16 bytes: two for the id 300, which does not fit in seven
                // bits, one for the string length and 13 for the text.
                writer.Write7BitEncodedInt((int)row.Length);
                writer.Write(row.ToArray());
            }
        }
        string asset = WriteAsset("Assets/GameMain/DataTables/Names.bytes", file.ToArray());
        var ok = Capture<LoadDataTableSuccessEventArgs, string>(LoadDataTableSuccessEventArgs.EventId, e => e.DataTableAssetName);
        var failed = Capture<LoadDataTableFailureEventArgs, string>(LoadDataTableFailureEventArgs.EventId, e => e.DataTableAssetName);

        Tables.CreateDataTable<NameRow>().ReadData(asset, 0, null);
        // A name lets a second table of the same row type exist beside the unnamed one.
        Tables.CreateDataTable<NameRow>("Other").ReadData("Assets/GameMain/DataTables/Missing.txt", 0, null);
        Host.RunUntil(() => ok.Count + failed.Count >= 2, 10);

        Assert.Equal(new[] { asset }, ok);
        Assert.Equal(new[] { "Assets/GameMain/DataTables/Missing.txt" }, failed);
        Assert.Equal("Three hundred", Tables.GetDataTable<NameRow>()!.GetDataRow(300)!.Name);
        Assert.Equal(new[] { 7, 300 }, Tables.GetDataTable<NameRow>()!.GetAllDataRows().Select(r => r.Id));
        // The unnamed table for this row type is already there, so creating it again throws.
        Assert.Throws<InvalidOperationException>(() => Tables.CreateDataTable<NameRow>());
    }
}
