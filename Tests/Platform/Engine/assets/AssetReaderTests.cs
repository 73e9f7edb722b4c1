/*
 * Feeds descriptors and PNG bytes to the asset code and checks what comes out. Two ways lead in:
 * BuiltinResources.Load finds what a test wrote below Resources in the game's folder, and
 * AssetReader.Read gets its bytes from a callback, which lets a test see the paths asked for. A
 * reference begins with @ and counts from the folder of the descriptor that holds it.
 */
using System.Numerics;
using System.Text;

namespace Qel.Engine.Tests;

public class AssetReaderTests : EngineFixture
{
    /// <summary>
    /// Four bytes a pixel: 4 * 2 * 4 = 32. The width of 4 is how a later test knows this texture.
    /// </summary>
    private static readonly byte[] Png = new Texture(4, 2, new byte[32]).EncodePng();

    [Fact]
    public void Instances_of_a_template_share_its_sprites_and_nothing_that_they_can_change()
    {
        Game.Folder.Write("Resources/Art/arm.png", Png);
        Game.Folder.Write("Resources/Units/hero.template", """
            { "name": "Hero", "transform": { "localPosition": [1, 2, 3] },
              "components": [{ "type": "Qel.Engine.Tests.AssetReaderTests+Rota", "days": ["Monday"] }],
              "children": [{ "active": false,
                "components": [{ "type": "SpriteRenderer", "sprite": "@../Art/arm.png", "color": "#FF000000" }] }] }
            """);
        var template = BuiltinResources.Load<ObjectTemplate>("Units/hero")!;
        var first = template.Instantiate();
        // Were the list shared with the template, the second instance would find it empty too.
        first.Find<Rota>()!.Days.Clear();
        // The parent stands at (1, 2, 3), so (5, 5, 5) taken as a local position would end at (6,
        // 7, 8).
        var second = template.Instantiate(first, new Vector3(5), inWorldSpace: true);

        Assert.Equal((new Vector3(1, 2, 3), new Vector3(5)), (first.Transform.Position, second.Transform.Position));
        Assert.Equal([DayOfWeek.Monday], second.Find<Rota>()!.Days);
        // The second instance is a child of the first, so one search from the first finds both
        // arms, inactive as they are.
        var arms = first.FindInTree<SpriteRenderer>().ToArray();
        Assert.Equal((arms[0].Sprite, new Color(1, 0, 0, 0), false), (arms[1].Sprite, arms[1].Color, arms[1].IsRunning));

        // The template owns the texture its instances draw: destroying it takes the picture from
        // them as well.
        template.Destroy();
        Assert.True(arms[0].Sprite!.Texture.IsDestroyed);
    }

    [Fact]
    public void The_sprites_of_a_collection_are_cut_from_one_texture()
    {
        var file = """{ "whole": "@a.png", "half": { "image": "@a.png", "rect": [2, 0, 2, 2] }, "b": "@../b.png" }"""u8.ToArray();
        // Only Asset is asked for, so SpriteCollection has to follow from the file itself.
        var sprites =
            (SpriteCollection)AssetReader.Read("UI/a.sprites", typeof(Asset), path => path.EndsWith("png") ? Png : file);

        Assert.Same(sprites.GetSprite("whole")!.Texture, sprites.GetSprite("half")!.Texture);
        Assert.Equal(new Rect(2, 0, 2, 2), sprites.GetSprite("half")!.Rect);
        // a.png is named twice but listed once, and ../b.png seen from UI is b.png at the root.
        Assert.Equal(["UI/a.png", "b.png"], AssetReader.References("UI/a.sprites", file));
    }

    /// <summary>
    /// From UI one step up is the root, so the second step in ../../a.png leaves it; going down
    /// into b merely allows one more. The doubled backslashes are JSON's escape for a single one.
    /// </summary>
    [Theory]
    [InlineData("@../../a.png")]
    [InlineData("@b/../../../a.png")]
    [InlineData(@"@..\\..\\a.png")]
    [InlineData("@/etc/a.png")]
    [InlineData("@C:/a.png")]
    public void A_reference_that_leaves_the_content_is_never_followed(string reference)
    {
        var file = Encoding.UTF8.GetBytes($$"""{ "image": "{{reference}}" }""");
        Assert.Throws<InvalidDataException>(() => AssetReader.References("UI/a.sprite", file));
        Assert.Throws<InvalidDataException>(() => AssetReader.Read("UI/a.sprite", typeof(Sprite), path =>
        {
            Trace.Add(path);
            return file;
        }));
        // Only the descriptor was asked for: the refusal comes before the callback sees the
        // outside path.
        Expect("UI/a.sprite");
    }

    /// <summary>
    /// Each row gives a path, a text and a piece of the expected message; where the piece is just
    /// the path, the naming of the file is what counts. The blanks inside the raw strings keep
    /// JSON's quotes apart from the closing three.
    /// </summary>
    [Theory]
    [InlineData("a.sprite", """ "@a.sprite" """, "refers to itself")]
    [InlineData("a.sprite", """{ "image": "@a.txt" }""", "is no Texture")]
    [InlineData("a.sprite", """{ "image": "a.png" }""", "must begin with @")]
    [InlineData("a.sprite", "{}", "a.sprite: ")]
    [InlineData("a.scene", "[1]", "a.scene: ")]
    [InlineData("a.template", """{ "transform": { "localPosition": [1] } }""", "must be 3 numbers")]
    [InlineData("a.template", """{ "transform": { "object": null } }""", "no member 'object'")]
    [InlineData("a.template", """{ "components": [{ "type": "System.Text.StringBuilder" }] }""", "no component")]
    [InlineData("a.template", """{ "components": [{ "type": "Label", "text": null }] }""", "must not be null")]
    [InlineData("a.template", """{ "components": [{ "type": "Label", "color": "red" }] }""", "not a colour")]
    [InlineData("a.template", """{ "components": [{ "type": "Bone", "turn": [[1, 0], [0, 0]] }] }""", "in order of time")]
    public void A_faulty_descriptor_is_refused_as_it_is_read(string path, string text, string reason) =>
        Assert.Contains(reason, Assert.Throws<InvalidDataException>(() => Read<Asset>(path, text)).Message);

    [Fact]
    public void A_builtin_resource_is_found_by_name_and_type_and_shared_until_it_is_destroyed()
    {
        Game.Folder.Write("Resources/frame.png", Png);
        Game.Folder.Write("Resources/frame.sprite", """{ "image": "@frame.png", "border": [1, 1, 1, 1] }""");
        var secret = Game.Folder.Write("secret.txt", "outside");

        var sprite = BuiltinResources.Load<Sprite>("frame")!;
        Assert.Equal((1, 4), (sprite.Border.Left, BuiltinResources.Load<Texture>("frame")!.Width));
        Assert.Same(sprite, BuiltinResources.Load<Sprite>("frame"));
        sprite.Destroy();
        // The destroyed sprite must not be handed out again: this load gives a new one with a live
        // texture.
        Assert.False(BuiltinResources.Load<Sprite>("frame")!.Texture.IsDestroyed);
        // A frame exists, but not as text. Cutting .txt off gives the last path the form of a
        // resource name, so a needless extension is not what makes it fail.
        Assert.All(["frame", "no/such", "../secret", secret[..^4]], path => Assert.Null(BuiltinResources.Load<TextAsset>(path)));
    }

    /// <summary>
    /// The descriptor above names this type in reflection's form, with a plus for nesting, so a
    /// rename or move must be made there too.
    /// </summary>
    public sealed class Rota : Component
    {
        public List<DayOfWeek> Days = [];
    }
}
