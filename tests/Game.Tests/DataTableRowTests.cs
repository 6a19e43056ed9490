/*
 * Checks how data rows are read from tab-separated text and from binary, along with the cell
 * parsers and the table loading around them. Text cases give one line to ParseDataRow and compare
 * the fields; binary cases get their bytes from Row, which places the row away from index 0 so
 * that start and length must be respected. A row that cannot be read is reported by a false
 * return, while the 7-bit integer reader throws. The tests that need a table manager get it from
 * ProfileFixture.
 */
using System.Text;
using KTGF.Engine;
using KTGF.Framework;
using Xunit;

namespace KTGF.Tests;

public class DataTableRowTests
{
    /// <summary>
    /// The cell before the first tab and the one after the id are skipped whatever they hold.
    /// Quotes around a cell are stripped, cells beyond the last column are ignored, and a trailing
    /// carriage return does not end up in the icon name.
    /// </summary>
    [Theory]
    [InlineData("\t1\tWooden dinghy\t200\tBoat_01", 1, 200, "Boat_01")]
    [InlineData("\"\"\t\"7\"\t\"quoted\"\t\"201\"\t\"Boat_02\"", 7, 201, "Boat_02")]
    [InlineData("any text\t-3\t\t202\tBoat_03\textra\tcells", -3, 202, "Boat_03")]
    [InlineData("\t4\tWindows line end\t203\tBoat_04\r", 4, 203, "Boat_04")]
    public void BoatLinesParse(string line, int id, int entityId, string icon)
    {
        var row = new DRBoat();
        Assert.True(row.ParseDataRow(line, null));
        Assert.Equal((id, entityId, icon), (row.Id, row.EntityId, row.Icon));
    }

    /// <summary>
    /// Cells after the skipped first one: id, comment, asset name, priority, loop, volume, spatial
    /// blend, maximum distance. Only the loop word changes between cases.
    /// </summary>
    [Theory]
    [InlineData("\t1\tBlade hit\tHit\t0\tTrue\t1.0\t0.5\t100", true)]
    [InlineData("\t1\tBlade hit\tHit\t0\tfalse\t1.0\t0.5\t100", false)]
    [InlineData("\t1\tBlade hit\tHit\t0\tFALSE\t1.0\t0.5\t100", false)]
    [InlineData("\t1\tBlade hit\tHit\t0\t\"tRUE\"\t1.0\t0.5\t100", true)]
    public void SoundLoopReadsTheWordInAnyCase(string line, bool loop)
    {
        var row = new DRSound();
        Assert.True(row.ParseDataRow(line, null));
        Assert.Equal(loop, row.Loop);
        Assert.Equal(("Hit", 1f, 0.5f, 100f), (row.AssetName, row.Volume, row.SpatialBlend, row.MaxDistance));
    }

    [Theory]
    [InlineData("\t1\tcomment\t200")]                 // a column short
    [InlineData("\tone\tcomment\t200\tBoat_01")]      // id is no number
    [InlineData("\t1\tcomment\t2.5\tBoat_01")]        // int column with a float
    [InlineData("")]
    public void BadBoatLinesAreRefused(string line) => Assert.False(new DRBoat().ParseDataRow(line, null));

    /// <summary>
    /// One bad cell refuses the whole row: in each line the other bool cell holds a valid True.
    /// Even 1 does not count as true.
    /// </summary>
    [Theory]
    [InlineData("\t1\tDialog\tDialogForm\tDefault\tyes\tTrue")]
    [InlineData("\t1\tDialog\tDialogForm\tDefault\tTrue\t1")]
    public void BoolCellsAcceptOnlyTheWords(string line) => Assert.False(new DRUIForm().ParseDataRow(line, null));

    [Fact]
    public void UIFormLineReadsEveryColumn()
    {
        var row = new DRUIForm();
        // The two flags differ, so swapping their columns would be noticed.
        Assert.True(row.ParseDataRow("\t104\tUpgrade shop\tUpgradeForm\tDefault\tFalse\ttrue", null));
        Assert.Equal((104, "UpgradeForm", "Default", false, true),
            (row.Id, row.AssetName, row.UIGroupName, row.AllowMultiInstance, row.PauseCoveredUIForm));
    }

    [Fact]
    public void SoundByteFormRoundTrips()
    {
        // The binary form has no comment column, and the fields carry no names, so they must be
        // written in exactly the order the row reads them.
        byte[] bytes = Row(w =>
        {
            w.Write7BitEncodedInt(300);                 // two bytes
            w.Write("Cloche d'été");                    // UTF-8 with multi-byte characters
            w.Write7BitEncodedInt(-1);                  // five bytes
            w.Write(true);
            w.Write(0.25f);
            w.Write(1.5f);
            w.Write(42f);
        }, out int start, out int length);
        var row = new DRSound();
        Assert.True(row.ParseDataRow(bytes, start, length, null));
        Assert.Equal((300, "Cloche d'été", -1, true, 0.25f, 1.5f, 42f),
            (row.Id, row.AssetName, row.Priority, row.Loop, row.Volume, row.SpatialBlend, row.MaxDistance));
    }

    [Fact]
    public void KinfeByteFormRoundTripsAndTruncatedBytesAreRefused()
    {
        byte[] bytes = Row(w =>
        {
            w.Write7BitEncodedInt(2);
            w.Write7BitEncodedInt(301);
            w.Write("刀刃_02");
            w.Write7BitEncodedInt(4100);
        }, out int start, out int length);
        var row = new DRKinfe();
        Assert.True(row.ParseDataRow(bytes, start, length, null));
        Assert.Equal((2, 301, "刀刃_02", 4100), (row.Id, row.EntityId, row.Icon, row.RotationFxId));
        // 4100 takes two bytes, and the shorter length cuts off the second. That byte is still in
        // the array, so the parser has to stop at length and not at the end of the array.
        Assert.False(new DRKinfe().ParseDataRow(bytes, start, length - 1, null));
    }

    /// <summary>
    /// Each byte gives its low seven bits, lowest group first, and a set top bit means more follow.
    /// 0xAC 0x02 gives 44 + 2 * 128 = 300. Negative numbers are stored as their 32-bit pattern,
    /// hence five bytes for -1.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x00 }, 0)]
    [InlineData(new byte[] { 0x7F }, 127)]
    [InlineData(new byte[] { 0x80, 0x01 }, 128)]
    [InlineData(new byte[] { 0xAC, 0x02 }, 300)]
    [InlineData(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0x07 }, int.MaxValue)]
    [InlineData(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0x0F }, -1)]
    public void SevenBitIntegers(byte[] bytes, int expected)
    {
        using var reader = new BinaryReader(new MemoryStream(bytes));
        Assert.Equal(expected, reader.Read7BitEncodedInt32());
        // The reader must consume exactly its own bytes, or the next field of a row would start in
        // the wrong place.
        Assert.Equal(bytes.Length, reader.BaseStream.Position);
    }

    [Fact]
    public void OverlongSevenBitIntegerIsRefused()
    {
        // Four bytes supply 28 bits, so the fifth may add only four, 0x0F at most. 0x1F sets a
        // 33rd bit.
        using var reader = new BinaryReader(new MemoryStream(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0x1F }));
        Assert.Throws<FormatException>(() => reader.Read7BitEncodedInt32());
    }

    [Fact]
    public void CompoundParsersReadCommaSeparatedParts()
    {
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 1f), DataTableExtension.ParseColor("0.1,0.2,0.3,1"));
        Assert.Equal(((byte)1, (byte)2, (byte)250, (byte)255), DataTableExtension.ParseColor32("1,2,250,255"));
        Assert.Equal(new UiRect(1, 2, 30, 40), DataTableExtension.ParseRect("1,2,30,40"));
        Assert.Equal(new System.Numerics.Vector3(1, -2, 3.5f), DataTableExtension.ParseVector3("1,-2,3.5"));
    }

    /// <summary>
    /// An empty name and one with two underscores fail the name check itself. Nope passes it and
    /// fails later, when DR is put in front and no such class is found.
    /// </summary>
    [Theory]
    [InlineData("", "Data table name is invalid.")]
    [InlineData("Level_A_B", "Data table name is invalid.")]
    [InlineData("Nope", "Can not get data row type with class name 'KTGF.DRNope'.")]
    public void BadTableNamesOnlyWarnAndCreateNothing(string name, string warning)
    {
        using var f = new ProfileFixture();
        int before = f.DataTable.Count;
        // Capture starts after the fixture is up, so only messages from the load are counted.
        using var log = new FrameworkLogCapture();
        f.DataTable.LoadDataTable(name, "Assets/GameMain/DataTables/Level.txt", null);
        Assert.Equal(1, log.Count(LogLevel.Warning, warning));
        Assert.Equal(before, f.DataTable.Count);
    }

    [Fact]
    public void CommentLinesAreSkippedEvenWhenTheyWouldParse()
    {
        using var f = new ProfileFixture();
        IDataTable<DRBoat> table = f.DataTable.CreateDataTable<DRBoat>("Comments");
        // The first line would be a valid row with id 9; only the leading # keeps it out.
        Assert.True(((DataTableBase)table).ParseData("#\t9\t\t209\tBoat_09\n\t1\t\t200\tBoat_01\n"));
        Assert.Equal(1, table.Count);
        Assert.Null(table.GetDataRow(9));
    }

    /// <summary>A byte table as written to disk: some leading bytes, then one row preceded by its length.</summary>
    private static byte[] Row(Action<BinaryWriter> write, out int start, out int length)
    {
        var body = new MemoryStream();
        // leaveOpen keeps the stream usable after the writer is disposed, as it is read again
        // below.
        using (var w = new BinaryWriter(body, Encoding.UTF8, leaveOpen: true)) write(w);
        var file = new MemoryStream();
        using (var w = new BinaryWriter(file, Encoding.UTF8, leaveOpen: true))
        {
            // A leading byte moves the row off index 0, so a parser that ignored start would fail.
            w.Write((byte)0xEE);
            w.Write7BitEncodedInt((int)body.Length);
            // Taken after the length prefix, so start points at the row itself. A body under 128
            // bytes has a one-byte prefix, which makes start 2.
            start = (int)w.BaseStream.Position;
            w.Write(body.ToArray());
        }
        length = (int)body.Length;
        return file.ToArray();
    }
}
