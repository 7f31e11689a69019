/*
 * Holds the GLSL text of the mesh program and of the text fragment stage. RaylibRenderer.Load
 * compiles SurfaceVertex and SurfaceFragment together and looks uniforms up by name, so a uniform
 * renamed here must be renamed there. The vertex stage pushes vertices along their normals by
 * outlineWidth before the model transform, so that width is in model units, and a vertex without a
 * normal stays put. SdfTextFragment takes the glyph edge at a distance of 0.5; an outlineWidth of
 * 0.12 moves the outer edge to 0.38, and the fill is mixed over that band.
 */
namespace GarageIdle.Backend;

/// <summary>
/// GLSL 330 sources. Attribute and uniform names follow raylib's defaults so that DrawMesh and the batch bind them.
/// </summary>
internal static class Shaders
{
    /// <summary>
    /// Meshes: one directional light plus ambient, wrapped diffuse for soft, shadow-free shading.
    /// Normals are turned toward the viewer because the mirrored view matrix makes winding meaningless.
    /// </summary>
    public const string SurfaceVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec2 uvOffset;
        uniform vec2 uvScale;
        uniform float outlineWidth;
        out vec2 fragTexCoord;
        out vec2 fragTexCoord2;
        out vec4 fragColor;
        out vec3 fragNormal;
        out vec3 fragWorldPos;
        void main()
        {
            vec3 pos = vertexPosition;
            if (outlineWidth > 0.0 && dot(vertexNormal, vertexNormal) > 1e-8) pos += normalize(vertexNormal) * outlineWidth;
            fragTexCoord = vertexTexCoord * uvScale + uvOffset;
            fragTexCoord2 = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            fragWorldPos = (matModel * vec4(pos, 1.0)).xyz;
            gl_Position = mvp * vec4(pos, 1.0);
        }
        """;

    /// <summary>
    /// The overlay is mixed over the tinted base by its own alpha, so the tint does not touch it
    /// and base.a is unchanged. A normal of zero length is replaced by one built from screen
    /// derivatives of the world position; its sign is settled by the flip toward the eye. Light is
    /// d * 0.7 + 0.3, so a surface facing the light gets 1, one edge-on 0.3, and it reaches 0 at
    /// about d = -0.43; lightDir must be unit length for this. Emission is added after lighting, so
    /// it also shows on unlit meshes.
    /// </summary>
    public const string SurfaceFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec2 fragTexCoord2;
        in vec4 fragColor;
        in vec3 fragNormal;
        in vec3 fragWorldPos;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec4 emission;
        uniform float lit;
        uniform float overlayOn;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (overlayOn > 0.5)
            {
                vec4 over = texture(texture1, fragTexCoord2);
                base.rgb = mix(base.rgb, over.rgb, over.a);
            }
            vec3 rgb = base.rgb;
            if (lit > 0.5)
            {
                vec3 n = fragNormal;
                if (dot(n, n) < 1e-8) n = cross(dFdx(fragWorldPos), dFdy(fragWorldPos));
                n = normalize(n);
                vec3 toEye = viewPos - fragWorldPos;
                if (dot(n, toEye) < 0.0) n = -n;
                float d = dot(n, -lightDir);
                float wrapped = clamp(d * 0.7 + 0.3, 0.0, 1.0);
                rgb = base.rgb * (ambient + lightColor * wrapped);
            }
            rgb += emission.rgb * emission.a;
            finalColor = vec4(min(rgb, vec3(1.0)), base.a);
        }
        """;

    /// <summary>Signed-distance text: sharp edges at any scale, with an optional outline band.</summary>
    public const string SdfTextFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 outlineColor;
        uniform float outlineWidth;
        out vec4 finalColor;
        void main()
        {
            float dist = texture(texture0, fragTexCoord).a;
            float w = max(fwidth(dist), 1e-4) * 0.75;
            float fill = smoothstep(0.5 - w, 0.5 + w, dist);
            vec4 col = fragColor * colDiffuse;
            if (outlineWidth > 0.0)
            {
                float edge = 0.5 - outlineWidth;
                float outer = smoothstep(edge - w, edge + w, dist);
                vec4 o = vec4(outlineColor.rgb, outlineColor.a * col.a);
                vec4 mixed = mix(o, col, fill);
                finalColor = vec4(mixed.rgb, mixed.a * outer);
            }
            else finalColor = vec4(col.rgb, col.a * fill);
            if (finalColor.a < 0.004) discard;
        }
        """;
}
