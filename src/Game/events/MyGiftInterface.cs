using Pondrel.Engine;

namespace Pondrel.Game.Events;

/// <summary>The contract of one gift bag's controller, which the runtime holds per running bag; every operation is empty here.</summary>
public class MyGiftInterface
{
#pragma warning disable IDE1006
    public int mEventGiftId;
    /// <summary>The bag's entrance on the home page.</summary>
    public Node? mMainItem;
#pragma warning restore IDE1006

    public MyGiftInterface(int giftId) { mEventGiftId = giftId; }

    /// <summary>Builds the home entrance once and returns it; nothing when it exists already or cannot be built.</summary>
    public virtual Node? CreateMainItem() => null;
    /// <summary>The one-second tick: time state, entrance countdown and visibility.</summary>
    public virtual void RefreshEventGiftTiem() { }
    public virtual void RefreshHomeEventState() { }
    public virtual void RefreshEventLanguage() { }
    /// <summary>Queues the bag's automatic pop-up once a day.</summary>
    public virtual void CheckPopEventGift() { }
    /// <summary>Opens the bag's pop-up ("EventGiftbagLayer").</summary>
    public virtual void ShowEventGiftLayer() { }
    public virtual void ShowEventErrorHint() { }
    /// <summary>After a cloud restore: a fully claimed bag closes, the steps are read again.</summary>
    public virtual void RefreshCloudData() { }
    /// <summary>A picture or background the bag needs is now on the device.</summary>
    public virtual void ThemeDownLoadComplete() { }
    /// <summary>The bag may just have been unlocked.</summary>
    public virtual void CheckGiftbagUnlock() { }
    public virtual void ClickEntrance() { }
    /// <summary>Fades the entrance's animated icon in (true) or out (false).</summary>
    public virtual void HomePageEnterSetPage(bool ifOut) { }
    /// <summary>Destroys the entrance.</summary>
    public virtual void ClearEvent() { }
    public virtual void TestEvent() { }
}
