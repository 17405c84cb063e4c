#version 330

// The vertices of a run of tiles, all drawn in one go: each corner carries its tile's own values,
// so that no tile needs uniforms of its own. The texture coordinate is the corner's place in the
// orb's cell (0 to 1, y down) plus twice the tile's symbol slot; the position's depth is the
// liquid's level; the normal's direction holds the wobble and its depth (x / z and y / z).

in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;

uniform mat4 mvp;

out vec2 fragCell;
flat out int fragSymbol;
flat out vec3 fragSurface;   // level, wobble, wobble's depth
out vec4 fragColor;

void main()
{
    float slot = floor(vertexTexCoord.x * 0.5);
    fragCell = vec2(vertexTexCoord.x - 2.0 * slot, vertexTexCoord.y);
    fragSymbol = int(slot);
    fragSurface = vec3(vertexPosition.z, vertexNormal.x / vertexNormal.z, vertexNormal.y / vertexNormal.z);
    fragColor = vertexColor;
    gl_Position = mvp * vec4(vertexPosition.xy, 0.0, 1.0);
}
