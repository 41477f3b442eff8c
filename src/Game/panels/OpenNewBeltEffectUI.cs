/*
 * Puts a line's product picture into the image, restarts the animation and schedules the object's
 * own removal, all from one init call.
 */
using Beltworks.Engine;
using Game.Core;

namespace Game.Panels;

/// <summary>The celebration of a newly opened line: its finished product, animated, for 2.3 s.</summary>
public class OpenNewBeltEffectUI : Component
{
    public const float Lifetime = 2.3f;
    public const string SpriteGroup = "emojiTexGroup";

    public Animator? ani;
    public Image? creamImg;

    public void init(int id)
    {
        var template = Resources.LoadTemplate("Prefabs/emoji/emoji" + id + "_2");
        // The template is read just for its sprite's name; the picture shown is looked up in the
        // atlas group.
        var name = template?.GetComponent<SpriteRenderer>()?.Sprite?.Name;
        if (name == null) Log.Warn($">>>>>>>>>>>>>>>celebration: line {id} has no product picture");
        else if (creamImg != null)
        {
            var sprite = PPTextureManage.getInstance().LoadAtlasSprite<Sprite>(SpriteGroup, name);
            if (sprite != null) creamImg.Sprite = sprite;
        }
        if (ani != null)
        {
            var state = ani.Controller?.DefaultState;
            if (state != null) ani.Play(state, 0, 0f);
        }
        // Reached even when picture or animator is missing, so the object still goes away.
        GameObject.Destroy(GameObject, Lifetime);
    }
}
