// Texel k of a particle data texture laid out in rows of size.x texels.
vec4 ParticleTexel(sampler2D data, vec4 size, int k)
{
    int w = int(size.x);
    return texelFetch(data, ivec2(k % w, k / w), 0);
}
