#version 330

// A tile's glass orb holding coloured liquid. The quad shows the atlas's shine cell, so the painted
// highlight and outline come straight from the atlas; the glass, the liquid and its surface are
// worked out here. fragColor is the tile's colour (its alpha fades the whole orb). The tile's own
// values come with its corners (liquid.vs): every tile of a run is drawn in one go.

in vec2 fragCell;          // the place in the orb's cell: 0..1, y down
flat in int fragSymbol;    // the symbol's slot in symbolRects, 0 for none
flat in vec3 fragSurface;  // level, wobble, wobble's depth
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec4 shineRect;        // the shine cell in atlas texture coordinates: x, y, width, height
uniform vec4 symbolRects[16];  // the symbols' cells, slot 0 (width 0) for none
uniform float orbRadius;       // the orb's radius as a fraction of the cell's half-width

out vec4 finalColor;

const vec3 LIGHT = normalize(vec3(-0.45, 0.55, 0.70));

void main()
{
    float level = fragSurface.x;     // the surface's height at the orb's middle, in orb radii (-1 empty, 1 full)
    float wobble = fragSurface.y;    // _WobbleX: how far the surface tilts as the tile swings
    float wobbleZ = fragSurface.z;   // _WobbleZ: the swing towards the viewer, seen as the surface's depth
    vec4 symbolRect = symbolRects[fragSymbol];
    vec2 cell = fragCell;                                            // 0..1, y down
    vec2 p = vec2(cell.x * 2.0 - 1.0, 1.0 - cell.y * 2.0) / orbRadius; // orb space: radius 1, y up
    float d = length(p);
    float aa = max(fwidth(d), 1e-4);
    float inside = 1.0 - smoothstep(1.0 - aa, 1.0 + aa, d);
    if (inside <= 0.0) discard;

    vec3 tint = fragColor.rgb;
    vec3 normal = vec3(p, sqrt(max(0.0, 1.0 - d * d)));
    float diffuse = max(dot(normal, LIGHT), 0.0);
    float rim = smoothstep(0.62, 1.0, d);

    // The glass: a faint tinted body, darker at its heart, and light caught along its edge.
    vec3 color = mix(vec3(0.10, 0.11, 0.16), tint, 0.42) * (0.80 + 0.35 * diffuse);
    float alpha = 0.80 + 0.15 * rim;
    color = mix(color, vec3(0.92, 0.96, 1.0), 0.35 * rim * rim);

    // The liquid below a surface that tilts as the tile swings.
    float tilt = wobble * 0.02;
    float surface = level + tan(tilt) * p.x;
    float below = surface - p.y;                      // > 0 under the surface
    float saa = max(fwidth(p.y), 1e-4);
    float wet = smoothstep(-saa, saa, below);
    if (wet > 0.0)
    {
        // Soft shading: lit from the top left, deeper colour towards the bottom and the walls.
        float depth = clamp(below / 1.2, 0.0, 1.0);
        vec3 liquid = tint * (0.62 + 0.50 * diffuse) * (1.0 - 0.28 * depth) * (1.0 - 0.22 * rim);
        // The meniscus: a lighter band just under the surface, a touch wider when the liquid sloshes.
        float band = 0.10 + 0.04 * abs(wobbleZ);
        float meniscus = 1.0 - smoothstep(0.0, band, below);
        liquid = mix(liquid, mix(tint, vec3(1.0), 0.55), 0.65 * meniscus);
        color = mix(color, liquid, wet * 0.97);
        alpha = mix(alpha, 1.0, wet);
    }

    // The painted highlight and outline on top.
    vec4 shine = texture(texture0, shineRect.xy + cell * shineRect.zw);
    color = mix(color, shine.rgb, shine.a);
    alpha = max(alpha, shine.a);

    // The colour's symbol, with a soft shadow so it reads on glass and liquid alike.
    if (symbolRect.z > 0.0)
    {
        vec2 su = symbolRect.xy + cell * symbolRect.zw;
        float shadow = texture(texture0, su - vec2(0.018, 0.026) * symbolRect.zw).a;
        color = mix(color, vec3(0.05, 0.04, 0.10), 0.45 * shadow);
        vec4 symbol = texture(texture0, su);
        color = mix(color, symbol.rgb, symbol.a);
        alpha = max(alpha, symbol.a);
    }

    finalColor = vec4(color, alpha * inside * fragColor.a);
}
