/*
 * Checks how ObjPool hands out, parks and reuses objects made from a Template. xUnit builds a new
 * instance of the class for each test, so the constructor starts a fresh headless runtime whose
 * single scene holds the pool and a parent page, and Dispose ends it. The tests call Create,
 * Destroy and DestroyWithDelay directly, advance game time through the host where a delay matters,
 * and read the outcome from the objects and the engine's log.
 */
using System.Numerics;
using Engine;
using Engine.Headless;
using StarHop.Services;

namespace StarHop.Tests.Services;

public class ObjPoolTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly ObjPool _pool;
    private readonly Template _card = new("Card", _ => { });
    private readonly Template _button = new("Button", _ => { });
    private readonly Transform _page;

    public ObjPoolTests()
    {
        // The scene's build callback cannot assign readonly fields, so it fills these locals,
        // which are copied to the fields once the start scene has been built.
        ObjPool? pool = null;
        Transform? page = null;
        _host = new HeadlessHost(new HeadlessOptions
        {
            Scenes = new[] { new SceneLayout("Menu", () =>
            {
                pool = new GameObject("ObjPool").AddComponent<ObjPool>();
                page = new GameObject("Page").transform;
                page.position = new Vector3(5, 5, 0);
            }) },
            StartScene = "Menu",
        });
        _host.Step();
        _pool = pool!;
        _page = page!;
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Handed_back_objects_are_reused_first_in_first_out_per_template()
    {
        var a = _pool.Create(_card, _page);
        var b = _pool.Create(_card, _page);
        Assert.NotSame(a, b);
        Assert.Same(ObjPool.Instance, _pool);
        Assert.True(_pool.Destroy(b));
        Assert.True(_pool.Destroy(a));
        Assert.False(b.activeSelf);
        Assert.Same(_pool.transform, b.transform.parent);

        var other = _pool.Create(_button, _page);
        Assert.NotSame(a, other);
        Assert.NotSame(b, other);
        // b was handed back before a, so it comes out first; a stack would return a here. The
        // button request in between must not use up a parked card.
        Assert.Same(b, _pool.Create(_card, _page));
        Assert.Same(a, _pool.Create(_card, _page));
        Assert.True(a.activeSelf);
    }

    [Fact]
    public void A_reused_object_is_reset_to_local_zero_and_unit_scale_under_its_new_parent()
    {
        var a = _pool.Create(_card, _page);
        // The page stands at (5, 5, 0), so a matching world position means the object sits at
        // local zero beneath it.
        Assert.Equal(_page.position, a.transform.position);
        a.transform.localPosition = new Vector3(9, 9, 9);
        a.transform.localScale = new Vector3(3, 3, 3);
        a.transform.localRotation = 30;
        _pool.Destroy(a);
        var again = _pool.Create(_card, _page);
        Assert.Same(a, again);
        Assert.Equal(Vector3.Zero, again.transform.localPosition);
        Assert.Equal(Vector3.One, again.transform.localScale);
        // Rotation is outside the reset: the 30 set before parking is still there on reuse.
        Assert.Equal(30, again.transform.localRotation);
    }

    [Fact]
    public void Taking_back_twice_or_a_stranger_returns_false_and_parks_once()
    {
        var a = _pool.Create(_card, _page);
        Assert.True(_pool.Destroy(a));
        Assert.False(_pool.Destroy(a));
        Assert.False(_pool.Destroy(new GameObject("stranger")));
        Assert.False(_pool.Destroy(null));
        Assert.Same(a, _pool.Create(_card, _page));
        Assert.NotSame(a, _pool.Create(_card, _page));
    }

    [Theory]
    [InlineData(3f, "物体将在 3 秒后被销毁")]
    [InlineData(0.5f, "物体将在 0.5 秒后被销毁")]
    public void A_delayed_take_back_waits_in_game_time_and_logs_the_delay(float delay, string line)
    {
        var a = _pool.Create(_card, _page);
        _pool.DestroyWithDelay(a, delay);
        // For a delay of 3 the checks fall at about 2.9 s and 3.1 s, one on either side of the
        // deadline.
        _host.StepSeconds(delay - 0.1f);
        Assert.True(a.activeSelf);
        _host.StepSeconds(0.2f);
        Assert.False(a.activeSelf);
        Assert.Equal(1, Log.Count(LogLevel.Info, line));
    }

    [Fact]
    public void A_delayed_take_back_of_an_object_already_returned_logs_nothing()
    {
        var a = _pool.Create(_card, _page);
        _pool.DestroyWithDelay(a, 1f);
        _pool.Destroy(a);
        _host.StepSeconds(1.5f);
        // The request was made before the object went back, so the line cannot come from the
        // request itself; it belongs to a delay that ends with the object still out.
        Assert.DoesNotContain(Log.Lines, l => l.Text.StartsWith("物体将在"));
    }

    [Fact]
    public void A_delayed_take_back_of_a_stranger_warns_and_starts_nothing()
    {
        _pool.DestroyWithDelay(new GameObject("Bat"), 1f);
        _pool.DestroyWithDelay(null, 1f);
        // The longer text begins with the shorter one, so a count of 1 for both needs whole-line
        // matches. A null object gives the warning without a name.
        Assert.Equal(1, Log.Count(LogLevel.Warning, "回收的物体并不是对象池创建的！Bat (GameObject)"));
        Assert.Equal(1, Log.Count(LogLevel.Warning, "回收的物体并不是对象池创建的！"));
    }
}
