// Writes the import tests' models with tools other than ours: three.js makes the geometry, glTF Transform writes
// the files, jpeg-js and pngjs encode the textures. Run by hand (npm install && node make-models.mjs); the test
// suite only reads what this wrote.
//
//   sphere.glb   a UV sphere (radius 1, 32 segments, 16 rings) named "Ball" on node "Toy", with an embedded JPEG
//                texture, and a smaller stand ("Stand") beside it: the import must take the larger mesh.
//   knot.gltf    a torus knot (128 tubular segments, 16 radial) split into two primitives with two materials, on a
//                node turned a quarter round x and scaled 2; its buffer (knot.bin) and PNG texture (knot.png) lie
//                beside it.
import { writeFileSync } from 'node:fs';
import { Document, NodeIO } from '@gltf-transform/core';
import * as THREE from 'three';
import jpeg from 'jpeg-js';
import { PNG } from 'pngjs';

// An RGBA picture of soft stripes with dots, width × height.
function picture(width, height, stripes) {
  const data = Buffer.alloc(width * height * 4);
  for (let y = 0; y < height; y++) {
    for (let x = 0; x < width; x++) {
      const band = stripes[Math.floor((y / height) * stripes.length)];
      const dot = ((x % 16) - 8) ** 2 + ((y % 16) - 8) ** 2 < 9;
      const c = dot ? [255, 255, 255] : band;
      data.set([c[0], c[1], c[2], 255], (y * width + x) * 4);
    }
  }
  return data;
}

// Geometry attributes as glTF wants them: texture v counted from the top of the image (three.js counts from the bottom).
function attributes(geometry) {
  const uv = geometry.getAttribute('uv').array.slice();
  for (let i = 1; i < uv.length; i += 2) uv[i] = 1 - uv[i];
  return {
    position: new Float32Array(geometry.getAttribute('position').array),
    normal: new Float32Array(geometry.getAttribute('normal').array),
    uv: new Float32Array(uv),
    index: new Uint32Array(geometry.getIndex().array),
  };
}

function primitive(doc, buffer, a, material) {
  const accessor = (type, array) => doc.createAccessor().setType(type).setArray(array).setBuffer(buffer);
  return doc.createPrimitive()
    .setAttribute('POSITION', accessor('VEC3', a.position))
    .setAttribute('NORMAL', accessor('VEC3', a.normal))
    .setAttribute('TEXCOORD_0', accessor('VEC2', a.uv))
    .setIndices(accessor('SCALAR', a.index))
    .setMaterial(material);
}

// The triangles from `first` to `end` (exclusive) of `a`, with only the vertices they use, renumbered.
function part(a, first, end) {
  const map = new Map();
  const out = { position: [], normal: [], uv: [], index: [] };
  for (let t = first * 3; t < end * 3; t++) {
    const v = a.index[t];
    if (!map.has(v)) {
      map.set(v, map.size);
      out.position.push(...a.position.slice(v * 3, v * 3 + 3));
      out.normal.push(...a.normal.slice(v * 3, v * 3 + 3));
      out.uv.push(...a.uv.slice(v * 2, v * 2 + 2));
    }
    out.index.push(map.get(v));
  }
  return { position: new Float32Array(out.position), normal: new Float32Array(out.normal), uv: new Float32Array(out.uv), index: new Uint32Array(out.index) };
}

async function sphere() {
  const doc = new Document();
  const buffer = doc.createBuffer();
  const rgba = picture(64, 32, [[255, 196, 214], [196, 240, 222], [255, 236, 170], [206, 214, 255]]);
  const texture = doc.createTexture('stripes').setMimeType('image/jpeg').setImage(new Uint8Array(jpeg.encode({ data: rgba, width: 64, height: 32 }, 90).data));
  const soft = doc.createMaterial('Soft').setBaseColorTexture(texture).setRoughnessFactor(0.6).setMetallicFactor(0);
  const ball = doc.createMesh('Ball').addPrimitive(primitive(doc, buffer, attributes(new THREE.SphereGeometry(1, 32, 16)), soft));
  const standMaterial = doc.createMaterial('Stand').setBaseColorFactor([0.8, 0.7, 0.9, 1]);
  const stand = doc.createMesh('Stand').addPrimitive(primitive(doc, buffer, attributes(new THREE.CylinderGeometry(0.5, 0.6, 0.2, 12)), standMaterial));
  doc.createScene('Scene')
    .addChild(doc.createNode('Toy').setMesh(ball))
    .addChild(doc.createNode('Stand').setMesh(stand).setTranslation([0, -1.1, 0]));
  writeFileSync('sphere.glb', await new NodeIO().writeBinary(doc));
}

async function knot() {
  const doc = new Document();
  const buffer = doc.createBuffer('knot').setURI('knot.bin');
  const png = new PNG({ width: 64, height: 64 });
  picture(64, 64, [[255, 214, 228], [214, 236, 255]]).copy(png.data);
  const texture = doc.createTexture('checks').setMimeType('image/png').setImage(new Uint8Array(PNG.sync.write(png))).setURI('knot.png');
  const pink = doc.createMaterial('Pink').setBaseColorTexture(texture).setBaseColorFactor([1, 0.85, 0.9, 1]);
  const blue = doc.createMaterial('Blue').setBaseColorTexture(texture).setBaseColorFactor([0.8, 0.9, 1, 1]);
  const whole = attributes(new THREE.TorusKnotGeometry(0.8, 0.3, 128, 16));
  const triangles = whole.index.length / 3;
  const mesh = doc.createMesh('KnotMesh')
    .addPrimitive(primitive(doc, buffer, part(whole, 0, triangles / 2), pink))
    .addPrimitive(primitive(doc, buffer, part(whole, triangles / 2, triangles), blue));
  const s = Math.SQRT1_2;
  doc.createScene('Scene').addChild(doc.createNode('Knot').setMesh(mesh).setRotation([s, 0, 0, s]).setScale([2, 2, 2]));
  const io = new NodeIO();
  const { json, resources } = await io.writeJSON(doc);
  writeFileSync('knot.gltf', JSON.stringify(json, null, 2) + '\n');
  for (const [name, bytes] of Object.entries(resources)) writeFileSync(name, bytes);
}

await sphere();
await knot();
