using System.Numerics;
using Quillory.ContentGen.Fonts;
using Quillory.ContentGen.Png;
using Quillory.ContentGen.Raster;

var font = TrueTypeFont.Load("/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf");
var text = new TextShapes(font);
var c = new Canvas(700, 200);
c.Fill(new RoundedRectShape(10, 10, 680, 180, 30), new LinearGradient(new Vector2(0, 10), new Vector2(0, 190), Rgba.Hex(0x8A2BE2), Rgba.Hex(0x3A0CA3)));
var s = text.Line("£$€₹₦₱7", new Vector2(350, 100), 100, 0.1f);
c.Soft(s.Moved(new Vector2(4, 6)), Rgba.Black.WithAlpha(0.5f), 6);
c.Fill(s.Grow(5), Rgba.Hex(0x2A0050));
c.Fill(s, new LinearGradient(new Vector2(0, 50), new Vector2(0, 150), Rgba.Hex(0xFFF3B0), Rgba.Hex(0xF5A300)));
File.WriteAllBytes("/tmp/t.png", PngWriter.Encode(c.Width, c.Height, c.ToRgba8()));
return 0;
