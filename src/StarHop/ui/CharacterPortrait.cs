using Engine;
using Engine.Rendering;
using Engine.UI;

namespace StarHop.UI;

/// <summary>
/// A character's picture in the menus, taken from the character's own sprite sheet (the roster names the sheet):
/// its first idle frame, drawn at a whole-number scale so the pixel art stays crisp. With this behaviour on the
/// image's object the picture also plays the idle clip.
/// </summary>
public class CharacterPortrait : Behaviour
{
    public const string StillFrame = "idle_0";
    public const string IdleClip = "idle";

    private Image? _image;
    private AnimationClip? _clip;
    private float _startedAt;

    /// <summary>Puts the picture of the sheet at <paramref name="sheetPath"/> on <paramref name="image"/>.</summary>
    public static void Show(Image? image, string? sheetPath)
    {
        if (image is null) return;
        var sheet = string.IsNullOrEmpty(sheetPath) ? null : Resources.Load<SpriteSheet>(sheetPath);
        if (sheet is null && !string.IsNullOrEmpty(sheetPath)) Log.Error("没找到角色图片：" + sheetPath);
        image.sprite = sheet?.GetSprite(StillFrame);
        image.type = ImageType.WholePixels;
        // Without a picture the image would be a plain box; hide it rather than show a blank square.
        image.color = image.sprite is null ? Color.clear : Color.white;
        image.GetComponent<CharacterPortrait>()?.Play(image, sheet?.GetClip(IdleClip));
    }

    private void Play(Image image, AnimationClip? clip)
    {
        _image = image;
        _clip = clip;
        _startedAt = Time.unscaledTime;
    }

    protected override void Update()
    {
        if (_clip is null || _image is null) return;
        _image.sprite = _clip.frames[_clip.FrameAt(Time.unscaledTime - _startedAt)];
    }
}
