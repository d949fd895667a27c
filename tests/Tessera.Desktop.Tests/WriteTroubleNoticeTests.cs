using System.Numerics;
using Tessera.Engine;

namespace Tessera.Desktop.Tests;

/// <summary>The strip that tells the player a file of the data folder cannot be written.</summary>
public sealed class WriteTroubleNoticeTests
{
    [Fact]
    public void TheSaveAndItsBackupAreEachToldWithTheFileInTheWay()
    {
        string? unwritable = null, unkept = null;
        var notice = new WriteTroubleNotice(() => unwritable, () => unkept);
        string[] Shown()
        {
            var list = new DrawList();
            notice.AddTo(list, new Vector2(540, 960), new ApproximateTextMeasurer());
            return [.. list.Items.ToArray().Where(item => item.kind == DrawKind.Text).Select(item => item.text!)];
        }

        Assert.Empty(Shown());
        unkept = "/data/tessera/store.json.bak";
        Assert.Equal([WriteTroubleNotice.BackupTitle, WriteTroubleNotice.Advice, unkept], Shown());
        unwritable = "/data/tessera/store.json";
        Assert.Equal([WriteTroubleNotice.Title, WriteTroubleNotice.Advice, unwritable], Shown());
    }
}
