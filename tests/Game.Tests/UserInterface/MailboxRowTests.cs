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
        int lowest = dots.Min(d => d.Depth);
        var pictures = row.SceneObject.GetComponentsInChildren<UIWidget>(true)
            .Where(w => !dots.Contains(w) && w.SceneObject.Name is not ("Body" or "Selection"));
        foreach (UIWidget picture in pictures)
        {
            var (ax0, ay0, ax1, ay1) = Box(picture, at);
            foreach (UIWidget dot in dots)
            {
                var (bx0, by0, bx1, by1) = Box(dot, at);
                bool touches = Math.Min(ax1, bx1) > Math.Max(ax0, bx0) && Math.Min(ay1, by1) > Math.Max(ay0, by0);
                if (touches) Assert.True(lowest > picture.Depth, $"{kind}: the mark lies under {picture.SceneObject.Name}");
            }
        }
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
