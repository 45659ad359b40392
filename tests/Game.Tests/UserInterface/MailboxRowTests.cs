/*
 * Checks how mailbox rows are laid out by building a row alone under a bare scene object and
 * measuring its widgets, with no window or profile. Rows feeds the kind names to the two theories,
 * Build turns a name into a row, and Box gives a widget's edges in that row's space so that boxes
 * can be compared. The last test builds a friend row directly and holds its avatar against the
 * RingedAvatar sizes. The test world is created with the class instance, before a row is built,
 * and reset after the test.
 */
using Engine;
using Engine.Ui;
using Korv.UserInterface;

namespace Game.Tests.UserInterface;

/// <summary>The mailbox rows' unread mark and pictures: the mark stands over every picture of its row, and the friend rows' avatar is the profile's ringed one.</summary>
public sealed class MailboxRowTests : IDisposable
{
    private readonly World _world = World.CreateForTests();

    public void Dispose() => World.Reset();

    public static TheoryData<string> Rows => ["pvp", "reward", "help", "helpreward", "helpexpired"];

    /// <summary>
    /// The last arm takes "helpexpired" and also a name it does not know, so a kind added to Rows
    /// without its own arm here would be tested as an expired row.
    /// </summary>
    private static MailboxMessage Build(string kind, SceneObject parent) => kind switch
    {
        "pvp" => MailboxPvPMessage.Build(parent),
        "reward" => MailboxRewardMessage.Build(parent),
        "help" => MailboxFriendHelpMessage.Build(parent),
        "helpreward" => MailboxFriendHelpRewardMessage.Build(parent),
        _ => MailboxFriendHelpExpiredMessage.Build(parent),
    };

    // A widget's box in the row's space (its pivot is its middle).
    private static (float X0, float Y0, float X1, float Y1) Box(UIWidget w, Transform row)
    {
        // Only the position is converted; width and height are used as they are. A widget at X 10
        // and 40 wide spans -10 to 30.
        var at = row.InverseTransformPoint(w.Transform.Position);
        return (at.X - w.Width / 2f, at.Y - w.Height / 2f, at.X + w.Width / 2f, at.Y + w.Height / 2f);
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void The_unread_mark_is_drawn_over_every_picture_it_touches(string kind)
    {
        MailboxMessage row = Build(kind, new SceneObject("tab"));
        SceneObject mark = Assert.IsType<SceneObject>(row._newMark);
        Transform at = row.SceneObject.Transform;
        UIWidget[] dots = mark.GetComponentsInChildren<UIWidget>(true);
        Assert.NotEmpty(dots);
        // The mark's lowest widget is the one compared, so the whole mark has to lie over the
        // picture, not just its top layer.
        int lowest = dots.Min(d => d.Depth);
        var pictures = row.SceneObject.GetComponentsInChildren<UIWidget>(true)
            .Where(w => !dots.Contains(w) && w.SceneObject.Name is not ("Body" or "Selection"));
        foreach (UIWidget picture in pictures)
        {
            var (ax0, ay0, ax1, ay1) = Box(picture, at);
            foreach (UIWidget dot in dots)
            {
                var (bx0, by0, bx1, by1) = Box(dot, at);
                // The comparison is strict: boxes that only share an edge, such as 0..10 and
                // 10..20, do not touch.
                bool touches = Math.Min(ax1, bx1) > Math.Max(ax0, bx0) && Math.Min(ay1, by1) > Math.Max(ay0, by0);
                if (touches) Assert.True(lowest > picture.Depth, $"{kind}: the mark lies under {picture.SceneObject.Name}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_rows_picture_is_large_and_stands_inside_the_row_right_of_its_stripe_left_of_its_texts(string kind)
    {
        MailboxMessage row = Build(kind, new SceneObject("tab"));
        Transform at = row.SceneObject.Transform;
        UIWidget body = at.Find("Body")!.SceneObject.GetComponent<UIWidget>()!;
        UIWidget stripe = at.Find("Accent")!.SceneObject.GetComponent<UIWidget>()!;
        // The row's picture: a friend's ringed avatar, else the mine or the reward's resource.
        string name = kind switch { "pvp" => "Mine", "reward" => "ResourceIcon", _ => "AvatarRing" };
        UIWidget picture = at.Find(name)!.SceneObject.GetComponent<UIWidget>()!;
        var (px0, py0, px1, py1) = Box(picture, at);
        var (_, by0, _, by1) = Box(body, at);
        var (_, _, sx1, _) = Box(stripe, at);
        Assert.True(picture.Width >= 100 && picture.Height >= 100, $"{kind}: the picture is {picture.Width}x{picture.Height}");
        Assert.True(py0 >= by0 && py1 <= by1, $"{kind}: the picture leaves the row ({py0}..{py1} in {by0}..{by1})");
        Assert.True(px0 > sx1, $"{kind}: the picture runs over the row's stripe");
        // A left-pivoted label's position is its left edge, so it can be held against the
        // picture's right edge without knowing the label's width.
        foreach (UILabel text in row.SceneObject.GetComponentsInChildren<UILabel>(true).Where(l => l.Pivot == UIPivot.Left))
        {
            float left = at.InverseTransformPoint(text.Transform.Position).X;
            // X is 0 at the row's own origin, so labels that start at or right of it are passed
            // over.
            if (left < 0) Assert.True(left > px1, $"{kind}: {text.SceneObject.Name} starts over the picture");
        }
        // A card reward's card fits the row's height too.
        if (kind == "reward")
            Assert.True(CollectionCardView.CellHeight * MailboxMessage.CardPictureScale <= Mailbox.RowHeight - 10);
    }

    [Fact]
    public void A_friend_row_and_the_profile_show_one_ringed_avatar_of_their_sizes()
    {
        MailboxFriendHelpMessage row = MailboxFriendHelpMessage.Build(new SceneObject("tab"));
        BundledUITexture avatar = Assert.IsType<BundledUITexture>(row.Avatar);
        Transform t = row.SceneObject.Transform;
        UISprite ring = t.Find("AvatarRing")!.SceneObject.GetComponent<UISprite>()!;
        UISprite plate = t.Find("AvatarPlate")!.SceneObject.GetComponent<UISprite>()!;
        Assert.Equal(MailboxMessage.AvatarSize, avatar.Width);
        Assert.Equal(avatar.Width + RingedAvatar.RingWidth, ring.Width);
        Assert.Equal(avatar.Width + RingedAvatar.PlateWidth, plate.Width);
        // Ring under plate under picture.
        Assert.True(ring.Depth < plate.Depth && plate.Depth < avatar.Depth);
    }
}
